/*
 * Loads the result and title scenes on a headless engine and compares their texts, colours,
 * layout, fades and music with what the stored settings call for. The outcome and time are written
 * to the settings before a scene is loaded, as the screens take them from there. Fades are checked
 * by stepping a known time and comparing the alpha with a narrow range. One test registers a bare
 * scene of its own to see how the result manager copes with parts that are not there, and one
 * reads pixels of the glow texture without any scene.
 */
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Audio;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>What the result screen says for the stored outcome, and how the title is put together.</summary>
public sealed class ResultAndTitleTests : IDisposable
{
    /// <summary>
    /// The service is turned off, so no ad takes part in these scenes.
    /// </summary>
    private readonly LoopHost loop = new(adService: _ => new DisabledAdService());

    public void Dispose() => loop.Dispose();

    /// <summary>
    /// Only 1 wins; 0, 2 and a missing result lose. Below a minute the time is plain seconds, 59
    /// giving "59s". From there it is minutes and two-digit seconds: 125 is 2 × 60 + 5 and gives
    /// "2:05". Hours are not split off, so 3600 gives "60:00".
    /// </summary>
    [Theory]
    [InlineData(1, 59, "WIN", "Congratulations!", "Time: 59s")]
    [InlineData(0, 60, "LOSE", "Try Again!", "Time: 1:00")]
    [InlineData(1, 125, "WIN", "Congratulations!", "Time: 2:05")]
    [InlineData(2, 3600, "LOSE", "Try Again!", "Time: 60:00")]
    [InlineData(null, null, "LOSE", "Try Again!", "Time: 0s")]
    public void The_result_screen_shows_the_stored_outcome_and_time(int? result, int? seconds, string outcome, string line, string time)
    {
        // A null leaves the key out of the settings, which is a different case from storing 0.
        if (result is { } r)
        {
            loop.Settings.SetInt(SettingKeys.BattleResult, r);
        }

        if (seconds is { } s)
        {
            loop.Settings.SetInt(SettingKeys.BattleTime, s);
        }

        loop.Load(SceneNames.ResultScene);
        loop.Host.Step();
        var manager = loop.Widget<ResultSceneManager>("ResultSceneManager");
        var won = outcome == "WIN";

        Assert.Equal(outcome, manager.resultText!.Text);
        Assert.Equal(120f, manager.resultText.FontSize);
        Assert.Equal(won ? new Color(0.4f, 0.8f, 1f, 1f) : new Color(1f, 0.3f, 0.3f, 1f), manager.resultText.Color);
        Assert.Equal(line, manager.subText!.Text);
        Assert.Equal(time, manager.battleTimeText!.Text);
        Assert.Equal(won ? manager.victoryBackgroundColor : manager.defeatBackgroundColor, manager.backgroundPanel!.Color);
        Assert.Same(won ? manager.victorySprite : manager.defeatSprite, manager.resultImage!.Sprite);

        // The screen fades in over a second of real time.
        Assert.InRange(manager.canvasGroup!.Alpha, 0f, 0.1f);
        loop.Host.StepSeconds(1.1f);
        // Compared exactly: after 1.1 s the fade is over and must stop at 1, not run past it.
        Assert.Equal(1f, manager.canvasGroup.Alpha);
    }

    [Fact]
    public void A_result_screen_without_a_time_label_makes_one_and_without_pictures_hides_the_image()
    {
        // The scene has a canvas, an image and a manager whose other references stay unset, so the
        // manager must start without a label, texts or pictures.
        loop.Engine.Scenes.Register("BareResult", e =>
        {
            var canvas = ScreenKit.CreateCanvas(e, "Canvas");
            var picture = canvas.CreateChild("ResultImage").SceneObject.AddComponent<Image>();
            var manager = RectTransform.Create(e, "Manager", canvas.Transform).SceneObject.AddComponent<ResultSceneManager>();
            manager.resultImage = picture;
        });
        loop.Load("BareResult");

        var made = loop.Widget<RichTextLabel>(ResultSceneManager.BattleTimeObjectName);
        // The new label hangs under the manager's own object, not directly under the canvas.
        Assert.Equal("Manager", made.Transform.Parent!.SceneObject.Name);
        Assert.Equal("Time: 0s", made.Text);
        Assert.Equal(32f, made.FontSize);
        Assert.True(loop.Host.LogSink.Contains("[ResultSceneManager] battleTimeText is null - creating new one"));
        // The hidden image is inactive, so the search has to include inactive objects to find it.
        Assert.False(loop.Engine.FindObjectsOfType<Image>(includeInactive: true).Single(i => i.Name == "ResultImage").SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_title_puts_a_glow_one_and_a_half_times_the_logo_right_behind_it_and_pulses_the_prompt()
    {
        loop.Load(SceneNames.StartScene);
        var title = loop.Widget<StartSceneManager>("StartSceneManager");
        var glow = title.logoGlowBackground!;
        var logo = title.logoImage!;

        Assert.Equal("LogoGlow", glow.Name);
        Assert.Equal(logo.RectTransform.SizeDelta * 1.5f, glow.RectTransform.SizeDelta);
        Assert.Equal(logo.RectTransform.AnchoredPosition, glow.RectTransform.AnchoredPosition);
        // Siblings are drawn in order, so the index just before the logo's puts the glow directly
        // behind it.
        Assert.Equal(logo.Transform.SiblingIndex - 1, glow.Transform.SiblingIndex);
        // The glow is larger than the logo and must not take clicks meant for what lies around it.
        Assert.False(glow.RaycastTarget);
        Assert.Equal(new Color(1f, 1f, 1f, 0.65f), glow.Color);
        Assert.Equal("BRAMLOT", title.titleText!.Text);
        Assert.Equal("Press Start", title.pressStartText!.Text);

        // The prompt's alpha goes 1 → 0.3 in a second and back in the next.
        loop.Host.StepSeconds(0.5f);
        // Half way down the alpha is 1 − 0.7 × 0.5 = 0.65. The ranges here leave room for a frame
        // or so of difference.
        Assert.InRange(title.pressStartText.Color.A, 0.6f, 0.7f);
        loop.Host.StepSeconds(0.5f);
        Assert.InRange(title.pressStartText.Color.A, 0.29f, 0.35f);
        loop.Host.StepSeconds(1f);
        Assert.InRange(title.pressStartText.Color.A, 0.95f, 1f);
    }

    [Fact]
    public void The_title_asks_for_30_frames_a_second_and_the_next_screen_for_all_it_can_have()
    {
        loop.Load(SceneNames.StartScene);
        Assert.Equal(StartScene.TitleFrameRate, loop.Engine.RenderSettings.FrameRateLimit);
        Assert.Equal(30, StartScene.TitleFrameRate);

        loop.Go(SceneNames.MenuScene);
        // Null means no limit, so the title's 30 must not outlive the title.
        Assert.Null(loop.Engine.RenderSettings.FrameRateLimit);
    }

    [Fact]
    public void The_glow_texture_is_opaque_white_at_the_centre_and_fades_to_nothing_at_the_inscribed_circle()
    {
        var texture = StartSceneManager.CreateRadialGradientTexture(256, 256);

        Assert.Equal(1f, texture.GetPixel(128, 128).A, 0.01f);
        Assert.Equal(0.25f, texture.GetPixel(192, 128).A, 0.02f); // half way out: (1 - 0.5)²
        // Pixel (0, 128) lies 128 from the centre, just the radius, where the fade reaches zero.
        Assert.Equal(0f, texture.GetPixel(0, 128).A, 0.01f);
        // The corner is about 181 from the centre, outside the circle. Without a stop at zero,
        // squaring 1 − 1.41 would make it faintly visible again, at about 0.17.
        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        // The colour stays white where the alpha is zero, so blending between neighbouring pixels
        // does not darken the rim.
        Assert.Equal(1f, texture.GetPixel(0, 0).R);
    }

    /// <summary>
    /// The result matters only to the result scene, where 1 and 0 choose different music.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.StartScene, 0, "Title Theme")]
    [InlineData(SceneNames.MenuScene, 0, "Menu Theme")]
    [InlineData(SceneNames.ResultScene, 1, "Victory Theme")]
    [InlineData(SceneNames.ResultScene, 0, "Defeat Theme")]
    public void Each_screen_plays_its_own_music_through_the_sound_manager(string scene, int result, string music)
    {
        loop.Settings.SetInt(SettingKeys.BattleResult, result);
        loop.Load(scene);
        // The sound manager need not exist when the scene has loaded, so the test runs frames
        // until it does, then two more before it looks at the music.
        loop.Host.RunUntil(() => loop.Engine.Singletons.Get<SoundManager>() is not null, 10f, "the sound manager");
        loop.Host.Step(2);

        var source = loop.Engine.Singletons.Get<SoundManager>()!.GetBGMSource()!;
        Assert.Equal(music, source.Clip!.Name);
        Assert.True(source.IsPlaying);
        Assert.True(source.Loop);
    }
}
