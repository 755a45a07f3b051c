using System.Numerics;
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Ads;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>
/// The game's scenes on a headless engine at 60 frames a second, played through the pointer. With
/// <c>lightBattle</c> the battle is a bare stand-in, for tests about the way there and back.
/// </summary>
internal sealed class LoopHost : IDisposable
{
    public LoopHost(bool lightBattle = false, Func<GameEngine, IAdvertisingService>? adService = null, BattleOptions? battle = null)
    {
        Host = new HeadlessHost(1f / 60f, registerScenes: e => GameScenes.Register(e, battle), adService: adService);
        if (lightBattle)
        {
            Engine.Scenes.Register(SceneNames.BattleScene, e => e.CreateObject("Stand-in battle"));
        }
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public string Scene => Engine.Scenes.ActiveSceneName;

    public SimulatedAdService? Ads => Engine.Ads as SimulatedAdService;

    public StoredSettings Settings => Engine.Settings;

    /// <summary>Loads a scene at once and lays it out.</summary>
    public void Load(string scene)
    {
        Host.LoadScene(scene);
        Host.Step();
    }

    /// <summary>Asks for a scene as the game does, runs the frame that loads it and the one that starts it.</summary>
    public void Go(string scene)
    {
        Assert.True(Engine.Scenes.LoadScene(scene));
        Host.Step(2);
    }

    /// <summary>Clicks a widget with the mouse, press and release in one frame.</summary>
    public void Click(Selectable widget)
    {
        Host.Input.Click(widget.RectTransform.GetScreenRect().Center);
        Host.Step();
    }

    /// <summary>Clicks a widget of the scene found by its object name.</summary>
    public void Click(string objectName) => Click(Widget<Selectable>(objectName));

    public T Widget<T>(string objectName) where T : Component =>
        Engine.FindObjectsOfType<T>().FirstOrDefault(c => c.Name == objectName) ?? throw new InvalidOperationException($"no {typeof(T).Name} named {objectName}");

    /// <summary>Runs frames until the scene is <paramref name="scene"/>, closing any interstitial that shows with Escape.</summary>
    public float RunUntilScene(string scene, float maxSeconds)
    {
        var waited = 0f;
        while (Scene != scene)
        {
            Assert.True(waited < maxSeconds, $"still in {Scene} after {maxSeconds} s, waiting for {scene}");
            if (Ads?.ShownInterstitial is not null)
            {
                Host.Input.TapKey(Key.Escape);
            }

            Host.Step();
            waited += Host.FrameDelta;
        }

        return waited;
    }

    /// <summary>Runs until the ad manager holds an interstitial the SDK can show (or gives up after a few seconds).</summary>
    public bool WaitForInterstitial(float seconds = 2f)
    {
        for (var t = 0f; t < seconds; t += Host.FrameDelta)
        {
            if (AdMobManager.Exists && AdMobManager.Instance.IsInterstitialAdReady())
            {
                return true;
            }

            Host.Step();
        }

        return false;
    }

    /// <summary>The texts drawn this frame.</summary>
    public List<string> DrawnTexts() => Engine.UI.DrawItems.Select(i => i.Graphic).OfType<TextGraphic>().Select(t => t.Text).ToList();

    public Vector2 Centre(Selectable widget) => widget.RectTransform.GetScreenRect().Center;

    public void Dispose() => Host.Dispose();
}
