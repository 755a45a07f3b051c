using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Assets;
using Bramlot.Game.UI;

namespace Bramlot.Game.Scenes;

/// <summary>
/// "ResultScene": the outcome in large letters over a green (won) or red (lost) background, a
/// gold star or a cracked grey one, the line under it, the battle time, and the retry, menu and
/// quit buttons in a row above the banner's strip. The whole screen fades in.
/// </summary>
public static class ResultScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = SceneNames.ResultScene;

    /// <summary>Where the pieces stand on the 1920 × 1080 canvas (from its centre).</summary>
    public static readonly Vector2 ResultTextPosition = new(0f, 340f);

    public static readonly Vector2 SubTextPosition = new(0f, 215f);

    public static readonly Vector2 PicturePosition = new(0f, 40f);

    public static readonly Vector2 BattleTimePosition = new(0f, -115f);

    public const float ButtonRowY = -270f;

    public const float ButtonSpacingX = 460f;

    public static readonly Vector2 ButtonSize = new(400f, 120f);

    private static readonly Lazy<(Sprite Victory, Sprite Defeat)> pictures = new(() => (
        Sprite.Create(CreateStarTexture(256, cracked: false), new System.Drawing.RectangleF(0f, 0f, 256f, 256f), new Vector2(0.5f, 0.5f), 100f, "Victory"),
        Sprite.Create(CreateStarTexture(256, cracked: true), new System.Drawing.RectangleF(0f, 0f, 256f, 256f), new Vector2(0.5f, 0.5f), 100f, "Defeat")));

    /// <summary>Registers the scene.</summary>
    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneName, Build);

    /// <summary>Builds the result screen into the current scene.</summary>
    public static void Build(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _ = SceneTransitionManager.Instance;
        var audio = GameAudio.Shared;
        audio.CreateSoundManager(engine);
        audio.PrepareScene(engine, SceneName);
        var click = audio["ButtonClick"];

        var canvas = ScreenKit.CreateCanvas(engine, "Canvas");
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        var background = ScreenKit.AddBackdrop(canvas, "Background", Color.White, new Color(0.45f, 0.45f, 0.45f, 1f));

        var result = ScreenKit.Label(canvas, "ResultText", string.Empty, 120f, ResultTextPosition, new Vector2(1200f, 180f), Color.White, FontStyle.Bold);
        result.OutlineWidth = 4f;
        result.OutlineColor = new Color(0f, 0f, 0f, 0.8f);
        var sub = ScreenKit.Label(canvas, "SubText", string.Empty, 48f, SubTextPosition, new Vector2(1200f, 80f), Color.White);
        sub.OutlineWidth = 2f;
        var picture = ScreenKit.Place(canvas, "ResultImage", PicturePosition, new Vector2(230f, 230f)).SceneObject.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var time = ScreenKit.Label(canvas, "BattleTimeText", string.Empty, 52f, BattleTimePosition, new Vector2(800f, 80f), Color.White, FontStyle.Bold);
        time.OutlineWidth = 2f;

        var retry = ScreenKit.Button(canvas, "RetryButton", "Retry", new Vector2(-ButtonSpacingX, ButtonRowY), ButtonSize, ScreenKit.Accent, click, 56f);
        var menu = ScreenKit.Button(canvas, "MenuButton", "Menu", new Vector2(0f, ButtonRowY), ButtonSize, ScreenKit.ButtonFace, click, 56f);
        var quit = ScreenKit.Button(canvas, "QuitButton", "Quit", new Vector2(ButtonSpacingX, ButtonRowY), ButtonSize, ScreenKit.ButtonFace, click, 56f);

        var manager = RectTransform.Create(engine, "ResultSceneManager", canvas.Transform).SceneObject.AddComponent<ResultSceneManager>();
        manager.resultText = result;
        manager.subText = sub;
        manager.battleTimeText = time;
        manager.retryButton = retry;
        manager.menuButton = menu;
        manager.quitButton = quit;
        manager.resultImage = picture;
        manager.victorySprite = pictures.Value.Victory;
        manager.defeatSprite = pictures.Value.Defeat;
        manager.victoryImagePosition = PicturePosition;
        manager.defeatImagePosition = PicturePosition;
        manager.backgroundPanel = background;
        manager.victoryBGM = audio["Victory Theme"];
        manager.defeatBGM = audio["Defeat Theme"];
        manager.canvasGroup = group;
        engine.UI.FirstSelected = retry;
    }

    /// <summary>A five-pointed star, gold with a light rim; cracked, it is grey-red with a gap across it.</summary>
    public static Texture2D CreateStarTexture(int size, bool cracked)
    {
        var texture = new Texture2D(size, size, cracked ? "Defeat" : "Victory") { WrapMode = WrapMode.Clamp };
        var inner = cracked ? new Color(0.45f, 0.4f, 0.42f, 1f) : new Color(1f, 0.78f, 0.2f, 1f);
        var rim = cracked ? new Color(0.7f, 0.62f, 0.62f, 1f) : new Color(1f, 0.95f, 0.7f, 1f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = ((x + 0.5f) / size * 2f) - 1f;
                var v = ((y + 0.5f) / size * 2f) - 1f;
                var d = Star(u, v);
                var alpha = Math.Clamp(d * size * 0.5f, 0f, 1f);
                if (cracked)
                {
                    // A zig-zag crack from the top right to the bottom left.
                    var crack = MathF.Abs(u + (v * 0.8f) - (0.12f * MathF.Sin(v * 9f)));
                    alpha *= Math.Clamp((crack - 0.025f) * size * 0.5f, 0f, 1f);
                }

                var c = Color.Lerp(inner, rim, Math.Clamp(1f - (d * 14f), 0f, 1f));
                texture.SetPixel(x, y, new Color(c.R, c.G, c.B, alpha));
            }
        }

        texture.Apply();
        return texture;
    }

    // Signed distance-like value of a star of radius 0.95: positive inside, about the distance to the edge.
    private static float Star(float u, float v)
    {
        var angle = MathF.Atan2(u, v);
        var r = MathF.Sqrt((u * u) + (v * v));
        const float sector = MathF.PI * 2f / 5f;
        var a = MathF.Abs((((angle % sector) + sector) % sector) - (sector / 2f)) / (sector / 2f);

        // The edge runs from the inner radius (a = 0) to the tip (a = 1) along a straight line.
        const float outer = 0.95f;
        const float innerRadius = 0.42f;
        var edge = innerRadius + ((outer - innerRadius) * a * a);
        return (edge - r) * 0.5f;
    }
}
