/*
 * Runs the title screen from the first frame to the request for the menu scene. Start fills in the
 * texts, puts the glow behind the logo, starts the music and leaves Blink running on the prompt.
 * Tick then polls pointer, keyboard and gamepads until one of them triggers OnScreenTapped, which
 * stops the blink, plays the start sound, fades the music and hands over to Transition. The flag
 * isTransitioning ties these together: once it is set, input, further taps and music requests are
 * ignored.
 */
using System.Collections;
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;
using Bramlot.Game.Audio;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.UI;

/// <summary>
/// The title screen: "BRAMLOT" over a soft white glow behind the logo and a softly pulsing
/// "Press Start". A tap, a click, Enter, Space or the gamepad's A or Start makes the prompt flash,
/// fades the title music out and loads the battle menu.
/// </summary>
public sealed class StartSceneManager : Component
{
    /// <summary>The side of the glow's radial gradient, in pixels.</summary>
    public const int GlowTextureSize = 256;

    /// <summary>
    /// Lazy's default mode lets one thread build the picture while other first readers wait for it,
    /// so it can be prepared ahead of the screen.
    /// </summary>
    private static readonly Lazy<Texture2D> glowTexture = new(() => CreateRadialGradientTexture(GlowTextureSize, GlowTextureSize));

    private const string Source = nameof(StartSceneManager);

    public RichTextLabel? titleText;
    public RichTextLabel? pressStartText;
    public Image? logoImage;
    public Image? logoGlowBackground;

    public string menuSceneName = SceneNames.MenuScene;

    public AudioClip? titleBGM;
    /// <summary>
    /// Applies only to the screen's own source; the sound manager is handed the clip without a
    /// volume.
    /// </summary>
    public float bgmVolume = 0.6f;
    public bool fadeOutBGMOnTransition = true;
    public float fadeOutDuration = 0.5f;

    public AudioClip? startButtonSE;

    /// <summary>
    /// Colour fades per second: at 1 a fade one way takes a second and the full cycle two, at 2
    /// half of that. At 0 the prompt stays at blinkColor1.
    /// </summary>
    public float blinkSpeed = 1f;
    public Color blinkColor1 = new(1f, 1f, 1f, 1f);
    public Color blinkColor2 = new(1f, 1f, 1f, 0.3f);

    public bool autoCreateGlow = true;
    /// <summary>
    /// Multiple of the logo's size on both axes, so 1.5 turns a 400 × 200 logo into a 600 × 300
    /// glow.
    /// </summary>
    public float glowSize = 1.5f;
    public Color glowColor = new(1f, 1f, 1f, 0.65f);

    /// <summary>Kept for the scene's authors; the glow's softness is in its gradient.</summary>
    public float glowSoftness = 50f;

    public bool isTransitioning;

    private Routine? blinkRoutine;
    /// <summary>
    /// Filled through the ref parameter the first time ScreenAudio needs a source of the screen's
    /// own; null until then.
    /// </summary>
    private AudioSource? ownSource;
    private bool started;

    /// <summary>Starts the move to the menu; ignored once it has started.</summary>
    public void OnScreenTapped()
    {
        if (isTransitioning)
        {
            return;
        }

        Log.Info(Source, "Screen tapped - starting transition");
        isTransitioning = true;
        // Blink and Transition both write the prompt's colour, so the blink has to end before the
        // flash begins.
        StopRoutine(blinkRoutine);
        blinkRoutine = null;

        ScreenAudio.PlayStartSound(this, ref ownSource, startButtonSE, Source);
        var sound = Engine.Singletons.Get<SoundManager>();
        if (fadeOutBGMOnTransition)
        {
            if (sound is not null)
            {
                // On the manager, which outlives this scene.
                sound.StartRoutine(sound.FadeOutCurrentBGM(fadeOutDuration));
            }
            else if (ownSource is { IsPlaying: true })
            {
                StartRoutine(ScreenAudio.FadeOut(ownSource, fadeOutDuration, Time));
            }
        }

        StartRoutine(Transition());
    }

    /// <summary>
    /// Starts the title music: through the sound manager when there is one, else on the screen's
    /// own looping source. The scene calls it again once the game's sounds are made.
    /// </summary>
    public void PlayTitleMusic()
    {
        // A call before Start does nothing, and Start makes its own call after setting the flag. A
        // late call during the transition must not restart music that is being faded out.
        if (!isTransitioning && started)
        {
            ScreenAudio.PlayMusic(this, ref ownSource, titleBGM, bgmVolume);
        }
    }

    /// <summary>The glow's picture at <see cref="GlowTextureSize"/>, made once (on first use, or ahead by <see cref="StartScene.PrepareArt"/>).</summary>
    internal static Texture2D GlowTexture => glowTexture.Value;

    /// <summary>The glow's picture: white, opaque at the centre, fading quadratically to nothing at the inscribed circle.</summary>
    public static Texture2D CreateRadialGradientTexture(int width, int height)
    {
        var texture = new Texture2D(width, height, "LogoGlow") { WrapMode = WrapMode.Clamp };
        var radius = Math.Min(width, height) / 2f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance from the centre as a fraction of the radius. At 256 × 256 the radius is
                // 128, so pixel (64, 128) gives d = 0.5, a = 0.5 and alpha 0.25; the corners lie
                // beyond 1 and are clamped to alpha 0.
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(width / 2f, height / 2f)) / radius;
                var a = 1f - Math.Clamp(d, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a));
            }
        }

        texture.Apply();
        return texture;
    }

    protected override void Start()
    {
        started = true;
        if (titleText is not null)
        {
            titleText.Text = "BRAMLOT";
            titleText.FontSize = 72f;
            titleText.Color = Color.White;
        }

        if (pressStartText is not null)
        {
            pressStartText.Text = "Press Start";
            pressStartText.FontSize = 48f;
            pressStartText.Color = blinkColor1;
        }

        SetUpGlow();
        PlayTitleMusic();
        if (pressStartText is not null)
        {
            blinkRoutine = StartRoutine(Blink());
        }
    }

    protected override void Tick()
    {
        if (isTransitioning)
        {
            return;
        }

        var input = Engine.Input;
        var pointers = input.Pointers;
        // With two or more pointers only the one at index 1 is asked, and the count check keeps
        // that index in range; otherwise the left mouse button decides.
        var tapped = pointers.Count > 1
            ? pointers[1].Pressed
            : input.IsMouseButtonPressed(MouseButton.Left);
        if (tapped || input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || PadPressed(input))
        {
            OnScreenTapped();
        }
    }

    protected override void OnDestroy()
    {
        StopRoutine(blinkRoutine);
        blinkRoutine = null;
    }

    private static bool PadPressed(InputState input)
    {
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (pad.IsConnected && (pad.IsButtonPressed(GamepadButton.South) || pad.IsButtonPressed(GamepadButton.Start)))
            {
                return true;
            }
        }

        return false;
    }

    private void SetUpGlow()
    {
        if (logoImage is null)
        {
            return;
        }

        var logo = logoImage.RectTransform;
        if (autoCreateGlow && logoGlowBackground is null && logo.ParentRect is { } parent)
        {
            var rect = parent.CreateChild("LogoGlow");
            rect.AnchorMin = logo.AnchorMin;
            rect.AnchorMax = logo.AnchorMax;
            rect.Pivot = logo.Pivot;
            rect.AnchoredPosition = logo.AnchoredPosition;
            rect.SizeDelta = logo.SizeDelta * glowSize;
            var glow = rect.SceneObject.AddComponent<Image>();
            glow.Sprite = Sprite.Create(GlowTexture, new System.Drawing.RectangleF(0f, 0f, GlowTextureSize, GlowTextureSize), new Vector2(0.5f, 0.5f), 100f, "LogoGlow");
            glow.Color = glowColor;
            glow.RaycastTarget = false;
            logoGlowBackground = glow;
        }

        // Runs for a glow made above and for one assigned beforehand, so both end up with the
        // logo's position, the scaled size and the tint.
        if (logoGlowBackground is { } existing)
        {
            var glowRect = existing.RectTransform;
            // Read before the glow moves, because taking the logo's place can shift the logo. The
            // glow gets that index and the logo the next one, which draws the logo on top. This
            // relies on both having the same parent.
            var index = logo.Transform.SiblingIndex;
            glowRect.Transform.SiblingIndex = index;
            logo.Transform.SiblingIndex = index + 1;
            glowRect.SizeDelta = logo.SizeDelta * glowSize;
            glowRect.AnchoredPosition = logo.AnchoredPosition;
            existing.Color = glowColor;
        }
    }

    private IEnumerator Blink()
    {
        var from = blinkColor1;
        var to = blinkColor2;
        var t = 0f;
        while (true)
        {
            if (pressStartText is not null)
            {
                pressStartText.Color = Color.Lerp(from, to, t);
            }

            t += Time.DeltaTime * blinkSpeed;
            if (t >= 1f)
            {
                // Swapping the ends as t restarts makes the next fade begin at the colour just
                // reached, so the prompt turns round without a jump.
                t = 0f;
                (from, to) = (to, from);
            }

            yield return null;
        }
    }

    /// <summary>
    /// Flashes the prompt for half a second, holds it for 0.3 seconds and then loads the menu. At
    /// the defaults that outlasts the 0.5 second music fade.
    /// </summary>
    private IEnumerator Transition()
    {
        if (pressStartText is null)
        {
            yield return new WaitForSeconds(0.3f);
            Engine.Scenes.LoadScene(menuSceneName);
            yield break;
        }

        var elapsed = 0f;
        while (elapsed < 0.5f)
        {
            var c = blinkColor1;
            // Alpha climbs from 0 to 1 in 0.1 seconds and falls back in the next 0.1: 0.05 and
            // 0.15 seconds both give 0.5. The half second holds two and a half such flashes.
            pressStartText.Color = new Color(c.R, c.G, c.B, MathUtil.PingPong(elapsed * 10f, 1f));
            elapsed += Time.DeltaTime;
            yield return null;
        }

        pressStartText.Color = blinkColor1;
        yield return new WaitForSeconds(0.3f);
        Engine.Scenes.LoadScene(menuSceneName);
    }
}
