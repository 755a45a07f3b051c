using System.Collections;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Game.Assets;
using Bramlot.Game.Audio;
using Bramlot.Game.Effects;

namespace Bramlot.Game.UI;

/// <summary>The beat that closes a battle: the scene and its music slowed down for a few real seconds, then the next scene.</summary>
public static class SlowMotion
{
    /// <summary>
    /// A timed routine: time scale and music pitch go to <paramref name="scale"/>; after
    /// <paramref name="realSeconds"/> of real time (it runs whatever the time scale, also 0) the
    /// music stops, the time scale is back to 1 and <paramref name="sceneName"/> is asked for.
    /// </summary>
    public static IEnumerator ToScene(GameEngine engine, float scale, float realSeconds, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(engine);
        GameAudio.For(engine).PrepareScene(engine, sceneName);
        engine.Time.TimeScale = scale;
        HitEffects.KnockOut(engine);
        if (MusicSource() is { } music)
        {
            music.Pitch = scale;
        }

        yield return new WaitForSecondsRealtime(realSeconds);
        SoundManager.Instance.StopBGM();
        engine.Time.TimeScale = 1f;
        engine.Scenes.LoadScene(sceneName);
    }

    /// <summary>The sound manager's music source while it exists.</summary>
    internal static AudioSource? MusicSource()
    {
        var music = SoundManager.Instance.GetBGMSource();
        return music is not null && music.IsAlive ? music : null;
    }
}
