using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;
using Bramlot.Game.Audio;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

/// <summary>
/// The battle scene as the game builds it, headless at 60 frames a second, with empty result
/// and menu scenes to hand over to (the menu only when asked for).
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public BattleFixture(bool withMenu = true, BattleOptions? battle = null)
    {
        Host = new HeadlessHost(1f / 60f, registerScenes: e =>
        {
            e.Scenes.Register(SceneNames.BattleScene, engine => BattleScene.Build(engine, battle ?? BattleOptions.Default));
            e.Scenes.Register(SceneNames.ResultScene, static _ => { });
            if (withMenu)
            {
                e.Scenes.Register(SceneNames.MenuScene, static _ => { });
            }
        });
        Host.Input.ConnectGamepad(0);
        Host.LoadScene(SceneNames.BattleScene);
        Host.Step();
        Manager = GameManager.Instance!;
        Player = Engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;
        Enemy = Engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()!;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public GameManager Manager { get; }

    public GearController Player { get; }

    public GearController Enemy { get; }

    public PauseManager Pause => Engine.FindObjectOfType<PauseManager>()!;

    public PauseButton PauseButton => Engine.FindObjectOfType<PauseButton>()!;

    public ContinueDialog Dialog => Engine.FindObjectOfType<ContinueDialog>()!;

    public static AudioSource Music => SoundManager.Instance.GetBGMSource()!;

    public void PlayUntilCountdownEnds() => Host.RunUntil(() => !Manager.isCountdown, 5f, "the end of the countdown");

    /// <summary>The object named <paramref name="path"/> from the scene's roots, also when inactive.</summary>
    public T Get<T>(string path)
        where T : class
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = Engine.Objects.First(o => o.Transform.Parent is null && o.Name == path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])!.SceneObject.GetComponent<T>()!;
    }

    /// <summary>A mouse click in the middle of <paramref name="c"/>'s rectangle (as laid out by a frame first), and a frame for it.</summary>
    public void Click(Component c)
    {
        Host.Step();
        Host.Input.Click(Centre(c));
        Host.Step();
    }

    public static Vector2 Centre(Component c) => RectTransform.Of(c.SceneObject).GetScreenRect().Center;

    /// <summary>Takes all of a Gear's lives but the last, waiting out each respawn and its protection.</summary>
    public void TakeAllButOneLife(GearController gear)
    {
        var lives = gear.GetComponent<LivesController>()!;
        while (lives.GetCurrentLives() > 1)
        {
            gear.TakeDamage(gear.maxHP, false, false, Vector3.Zero);
            Host.RunUntil(() => !lives.IsRespawning() && !gear.IsInvulnerable(), 5f, "the respawn and its protection");
        }
    }

    public void Dispose() => Host.Dispose();
}
