/*
 * Checks both battle timers on a bare headless engine at 50 frames a second, against a real
 * GameManager whose countdown must end before they count. Build puts the label and timer on one
 * object. A test then plays the countdown out, may write elapsedTime directly, and reads the label
 * a frame later. The constructor makes the engine current before anything is created.
 */
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

public sealed class BattleTimerTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 50f);

    public BattleTimerTests() => host.Engine.MakeCurrent();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// One frame adds 0.02 s before the label is read: 59.99 becomes 60.01 and turns yellow, 119.5
    /// becomes 119.52 and stays yellow, 119.99 passes 120 and turns red.
    /// </summary>
    public static TheoryData<float, string, Color> Colours => new()
    {
        // seconds already counted, text one frame later, colour
        { 0f, "0s", new Color(1f, 1f, 1f, 1f) },
        { 59.99f, "60s", new Color(1f, 0.92156863f, 0.015686275f, 1f) },
        { 119.5f, "119s", new Color(1f, 0.92156863f, 0.015686275f, 1f) },
        { 119.99f, "120s", new Color(1f, 0f, 0f, 1f) },
        { 35999.99f, "36000s", new Color(1f, 0f, 0f, 1f) },
    };

    private (GameManager Manager, BattleTimer Timer, RichTextLabel Text) Build()
    {
        var manager = host.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        var o = RectTransform.Create(host.Engine, "BattleTimer").SceneObject;
        var text = o.AddComponent<RichTextLabel>();
        var timer = o.AddComponent<BattleTimer>();
        return (manager, timer, text);
    }

    [Fact]
    public void Shows_0s_through_the_countdown_and_counts_whole_seconds_of_play_from_its_end()
    {
        var (manager, timer, text) = Build();
        host.Step();
        Assert.Equal(new(0f, 300f), timer.GetComponent<RectTransform>()!.AnchoredPosition);

        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        Assert.Equal("0s", text.Text);
        // The upper bound admits one frame of 0.02 s already counted when the countdown is seen to
        // end, plus rounding.
        Assert.InRange(timer.GetElapsedTime(), 0f, 0.021f);

        host.StepSeconds(2.5f);
        Assert.Equal(("2s", 2), (text.Text, timer.GetElapsedSeconds()));

        timer.ResetTimer();
        Assert.Equal(("0s", 0f, false), (text.Text, timer.GetElapsedTime(), timer.isTimerRunning));
    }

    [Theory]
    [MemberData(nameof(Colours))]
    public void Turns_yellow_at_60_s_and_red_at_120_s(float counted, string shown, Color colour)
    {
        var (manager, timer, text) = Build();
        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        host.Step();
        timer.elapsedTime = counted;

        host.Step();

        Assert.Equal((shown, colour), (text.Text, text.Color));
    }

    [Fact]
    public void Every_placeholder_of_the_format_shows_the_seconds()
    {
        var (manager, timer, text) = Build();
        // Uses the placeholder twice; 61.5 + 0.02 is cut down to 61 in both places, not rounded to
        // 62.
        timer.timerFormat = "{0} s ({0})";
        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        host.Step();
        timer.elapsedTime = 61.5f;
        host.Step();

        Assert.Equal("61 s (61)", text.Text);
    }

    [Fact]
    public void The_simple_timer_sits_grey_in_the_top_right_corner_and_counts_by_the_same_rule()
    {
        var manager = host.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        // The object is given nothing but the timer, so the rectangle and label read below come
        // from its own set-up in the first frame.
        var timer = host.Engine.CreateObject("SimpleBattleTimer").AddComponent<SimpleBattleTimer>();
        host.Step();

        var rect = timer.GetComponent<RectTransform>()!;
        Assert.Equal((new(1f, 1f), new(1f, 1f), new(-50f, -50f), new(200f, 50f)), (rect.AnchorMin, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta));
        var text = timer.timerText!;
        Assert.Equal(("0s", 36f, new Color(0.6f, 0.6f, 0.6f, 1f), TextAnchor.MiddleRight, FontStyle.Bold), (text.Text, text.FontSize, text.Color, text.Alignment, text.FontStyle));

        host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        host.StepSeconds(61.5f);
        // At 61.5 s the other timer would be yellow; this one must still be grey.
        Assert.Equal(("61s", new Color(0.6f, 0.6f, 0.6f, 1f)), (text.Text, text.Color));

        manager.OnEnemyDestroyed();
        host.Step();
        Assert.False(timer.isRunning);
    }
}
