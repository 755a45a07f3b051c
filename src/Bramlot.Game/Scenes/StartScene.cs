using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Assets;
using Bramlot.Game.UI;

namespace Bramlot.Game.Scenes;

/// <summary>
/// "StartScene", the title: a night-blue backdrop, the game's emblem with a soft glow behind it,
/// "BRAMLOT" and a pulsing "Press Start", and a catcher of taps over everything. The scene is
/// cheap to build and makes no sound before its first frame is up: then the title music and the
/// start sound are made on other cores, the music starts as soon as it is ready, and the menu's
/// sounds are made after it, ready for the player's press.
/// </summary>
public static class StartScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = SceneNames.StartScene;

    /// <summary>The emblem's centre and side on the 1920 × 1080 canvas.</summary>
    public static readonly Vector2 LogoPosition = new(0f, 200f);

    public const float LogoSize = 320f;

    /// <summary>Where the title and the prompt stand.</summary>
    public static readonly Vector2 TitlePosition = new(0f, -40f);

    public static readonly Vector2 PressStartPosition = new(0f, -220f);

    /// <summary>The backdrop's colours, top and bottom.</summary>
    public static readonly Color BackdropTop = new(0.03f, 0.05f, 0.12f, 1f);

    public static readonly Color BackdropBottom = new(0.1f, 0.14f, 0.3f, 1f);

    /// <summary>The side of the emblem's texture in pixels.</summary>
    public const int EmblemSize = 256;

    private static readonly Lazy<Sprite> emblem = new(() => Sprite.Create(CreateEmblemTexture(EmblemSize), new System.Drawing.RectangleF(0f, 0f, EmblemSize, EmblemSize), new Vector2(0.5f, 0.5f), 100f, "Emblem"));

    /// <summary>The emblem the title shows, made once: the window's icon and the package's are these pixels.</summary>
    public static Texture2D EmblemTexture => emblem.Value.Texture;

    /// <summary>The most frames a second the title is drawn.</summary>
    public const int TitleFrameRate = 30;

    /// <summary>
    /// Draws the title's pictures (the emblem, the glow behind it) on the thread pool, so that its
    /// first frame finds them made: the launcher calls this while the window opens.
    /// </summary>
    public static void PrepareArt() => Task.Run(() =>
    {
        _ = emblem.Value;
        _ = StartSceneManager.GlowTexture;
    });

    /// <summary>Registers the scene.</summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>Builds the title into the current scene.</summary>
    public static void Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _ = SceneTransitionManager.Instance;

        // A still picture and a pulsing prompt: half the frames of a battle are plenty.
        engine.RenderSettings.FrameRateLimit = TitleFrameRate;

        var canvas = ScreenKit.CreateCanvas(engine, "Canvas");
        ScreenKit.AddBackdrop(canvas, "Background", BackdropTop, BackdropBottom).RaycastTarget = false;

        var logo = ScreenKit.Place(canvas, "Logo", LogoPosition, new Vector2(LogoSize));
        var logoImage = logo.SceneObject.AddComponent<Image>();
        logoImage.Sprite = emblem.Value;
        logoImage.RaycastTarget = false;

        var title = ScreenKit.Label(canvas, "TitleText", string.Empty, 72f, TitlePosition, new Vector2(1200f, 120f), Color.White, FontStyle.Bold);
        title.OutlineWidth = 3f;
        title.OutlineColor = new Color(0.05f, 0.08f, 0.2f, 1f);
        var prompt = ScreenKit.Label(canvas, "PressStartText", string.Empty, 48f, PressStartPosition, new Vector2(1000f, 90f), Color.White);
        prompt.OutlineWidth = 2f;
        prompt.OutlineColor = new Color(0.05f, 0.08f, 0.2f, 1f);

        var catcher = canvas.CreateChild("FullScreenTapDetector");
        catcher.Stretch();
        catcher.SceneObject.AddComponent<FullScreenTapDetector>();

        var manager = engine.CreateObject("StartSceneManager").AddComponent<StartSceneManager>();
        manager.titleText = title;
        manager.pressStartText = prompt;
        manager.logoImage = logoImage;
        engine.CreateObject("TitleAudio").AddComponent<TitleAudio>().manager = manager;
    }

    /// <summary>The emblem: a steel hexagon with a light rim and a glowing blue visor, on a transparent ground.</summary>
    public static Texture2D CreateEmblemTexture(int size)
    {
        var texture = new Texture2D(size, size, "Emblem") { WrapMode = WrapMode.Clamp };
        var steelTop = new Color(0.55f, 0.6f, 0.68f, 1f);
        var steelBottom = new Color(0.2f, 0.23f, 0.3f, 1f);
        var rim = new Color(0.85f, 0.88f, 0.92f, 1f);
        var visor = new Color(0.35f, 0.8f, 1f, 1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Centred coordinates in [-1, 1], y up.
                var u = ((x + 0.5f) / size * 2f) - 1f;
                var v = ((y + 0.5f) / size * 2f) - 1f;
                var hex = Hexagon(u, v);
                if (hex > 0.96f)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }

                var edge = Math.Clamp((0.96f - hex) * size * 0.5f, 0f, 1f);
                Color c;
                if (hex > 0.86f)
                {
                    c = rim;
                }
                else
                {
                    c = Color.Lerp(steelBottom, steelTop, (v + 1f) * 0.5f);

                    // A visor: a wide V across the upper middle, brightest at its core.
                    var chevron = MathF.Abs(v - 0.02f - (MathF.Abs(u) * 0.45f));
                    if (chevron < 0.11f && MathF.Abs(u) < 0.62f)
                    {
                        c = Color.Lerp(visor, Color.White, Math.Clamp(1f - (chevron / 0.06f), 0f, 1f) * 0.6f);
                    }
                    else if (MathF.Abs(u) < 0.05f && v < -0.15f && v > -0.6f)
                    {
                        // A keel line down the chin.
                        c = Color.Lerp(c, rim, 0.5f);
                    }
                }

                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, edge));
            }
        }

        texture.Apply();
        return texture;
    }

    internal static void UseGameAudio(GameEngine engine, StartSceneManager manager)
    {
        var audio = GameAudio.Shared;
        audio.CreateSoundManager(engine);
        manager.titleBGM = audio[GameAudio.TitleTheme];
        manager.startButtonSE = audio["StartButton"];
        audio.Prepare(engine, "StartButton");
    }

    // The hexagon's "radius" at a point: 1 on its edge (pointy top and bottom).
    private static float Hexagon(float u, float v)
    {
        var ax = MathF.Abs(u);
        var ay = MathF.Abs(v);
        return MathF.Max((ax * 0.8660254f) + (ay * 0.5f), ay) / 0.95f;
    }

    /// <summary>
    /// Once the title's first frame is up, hands the title its music and start sound and starts the
    /// music (made in the background, it plays once ready); once the music is made, prepares the
    /// menu's sounds.
    /// </summary>
    private sealed class TitleAudio : Component
    {
        public StartSceneManager? manager;
        private bool firstFrameDrawn;
        private bool handedOver;

        protected override void Tick()
        {
            // The first tick comes before the first frame is drawn: nothing is made until it is up.
            if (!firstFrameDrawn)
            {
                firstFrameDrawn = true;
                return;
            }

            var audio = GameAudio.Shared;
            if (!handedOver)
            {
                handedOver = true;
                if (manager is { IsAlive: true } title)
                {
                    UseGameAudio(Engine, title);
                    title.PlayTitleMusic();
                }

                audio.Prepare(Engine, GameAudio.TitleTheme);
                return;
            }

            // One piece of music at a time: the title's own first, so that it starts soonest.
            if (Engine.Mixer.WaitsForClips || audio[GameAudio.TitleTheme].IsReady)
            {
                audio.PrepareScene(Engine, SceneNames.MenuScene);
                Engine.Destroy(SceneObject);
            }
        }
    }
}
