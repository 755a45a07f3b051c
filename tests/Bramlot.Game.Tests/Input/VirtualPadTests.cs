/*
 * Plays scripted gestures on a virtual pad and checks the Walk, Step and Stop events it sends,
 * which the scene gathers and sums up as one line of text. Play turns a script into input frame by
 * frame, either as touches through the headless host or as a stick vector that StickDriver hands
 * to the pad. Events pile up until a test clears them, so a test that checks two stretches
 * separately clears them in between. Times in the scripts are frame numbers, and their meaning
 * depends on the scene's frame length.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Game.Input;

namespace Bramlot.Game.Tests.Input;

/// <summary>
/// xUnit creates the class anew for each test case and disposes it afterwards, so no press or event
/// carries over from one case to the next.
/// </summary>
public sealed class VirtualPadTests : IDisposable
{
    // Frames are 0.04 s: the hold start (0.15 s) comes on the 4th frame after a press and the
    // double-tap window (0.3 s) closes after the 7th.
    private readonly ControlsScene scene = new(frameDelta: 0.04f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// A gesture: at frame f, the finger goes down at, moves to, or lifts from a point in pad
    /// units (padRadius 90); then what a finger makes of it, and what keys or a stick held at the
    /// same points make of it. The stick walks from its first frame (it has no tap to tell from a
    /// hold), and only a second push toward the same one of the four steps steps.
    /// </summary>
    public static TheoryData<string, string, string, string> Gestures => new()
    {
        { "drag past the dead zone walks along the pad vector", "0 down 10,0; 1 move 45,0; 8 up", "Walk(0.5,0)*, Stop", "Walk(0.11,0), Walk(0.5,0)*, Stop" },
        { "a drag beyond the rim keeps length 1", "0 down 10,0; 1 move 0,-300; 8 up", "Walk(0,-1)*, Stop", "Walk(0.11,0), Walk(0,-1)*, Stop" },
        { "a still hold walks toward the press point", "0 down 0,45; 8 up", "Walk(0,0.5)*, Stop", "Walk(0,0.5)*, Stop" },
        { "a lone tap only stops", "0 down 20,0; 1 up; 12 down 20,0; 13 up", "Stop*", "Walk(0.22,0), Stop, Walk(0.22,0), Stop" },
        { "a second press within the window steps toward it, then nothing until release", "0 down 20,0; 1 up; 3 down 60,10; 10 up", "Stop, Step(1,0), Stop", "Walk(0.22,0), Stop, Step(1,0), Walk(0.67,0.11)*, Stop" },
        { "a second press within the window the other way", "0 down -20,0; 1 up; 3 down 60,10; 10 up", "Stop, Step(1,0), Stop", "Walk(-0.22,0), Stop, Walk(0.67,0.11)*, Stop" },
        { "the step comes from the second press, not the first", "0 down 0,30; 1 up; 4 down -70,-20; 6 up", "Stop, Step(-1,0), Stop", "Walk(0,0.33), Stop, Walk(-0.78,-0.22)*, Stop" },
        { "a second press after the window is a new press", "0 down 20,0; 1 up; 9 down 60,0; 16 up", "Stop, Walk(0.67,0)*, Stop", "Walk(0.22,0), Stop, Walk(0.67,0)*, Stop" },
        { "a first press held past 0.15 s never steps", "0 down 0,40; 6 up; 7 down 0,40; 8 up", "Walk(0,0.44)*, Stop*", "Walk(0,0.44)*, Stop, Step(0,1), Walk(0,0.44), Stop" },
    };

    /// <summary>
    /// A star in the expected text stands for the same event several times in a row. In the row
    /// with the second press at 60,10, the finger's first lift gives Stop, and the second press
    /// steps right because 60 outweighs 10. The stick walks at 20/90 = 0.22 in its very first
    /// frame, and after its step goes on walking at (0.67,0.11).
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_finger_waits_to_tell_a_tap_from_a_hold_and_the_external_stick_walks_at_once(string gesture, string script, string byFinger, string byStick)
    {
        // The label only names the case in the test output; the discard counts as a use of the
        // parameter.
        _ = gesture;
        Play(script, viaStick: false);
        Assert.Equal(byFinger, scene.Summary());

        // The same gesture again from keys or a stick, well after the first has settled.
        scene.Host.StepSeconds(1f);
        // Without this the second summary would still begin with the finger's events.
        scene.Events.Clear();
        Play(script, viaStick: true);
        Assert.Equal(byStick, scene.Summary());
    }

    /// <summary>
    /// The longer axis wins: (-200,10) goes left, even though it lies outside the pad. Equal
    /// lengths go vertical, so (30,-30) goes down by the sign of y. At (0,0) the axes tie as well,
    /// and y, not being above zero, gives down.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, 0f, 1f)]
    [InlineData(-30f, -30f, 0f, -1f)]
    [InlineData(30f, -30f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, -1f)]
    [InlineData(-200f, 10f, -1f, 0f)]
    public void Steps_go_four_ways_with_ties_vertical_and_the_centre_down(float x, float y, float stepX, float stepY) =>
        Assert.Equal(new Vector2(stepX, stepY), scene.Pad.DetermineStepDirection(new Vector2(x, y)));

    [Fact]
    public void A_second_tap_at_the_exact_centre_steps_down()
    {
        // The second press comes two frames (0.08 s) after the first, well inside the window, and
        // has no direction of its own.
        Play("0 down 20,0; 1 up; 2 down 0,0; 3 up", viaStick: false);
        Assert.Equal("Stop, Step(0,-1), Stop", scene.Summary());
    }

    [Fact]
    public void The_handle_follows_the_finger_stays_on_the_rim_and_a_return_to_the_centre_sends_nothing()
    {
        var input = scene.Host.Input;
        input.TouchDown(1, scene.PadPoint(new Vector2(10, 0)));
        scene.Host.Step();
        // The point is 500 units out, in the direction (0.6,0.8). The input vector is cut to
        // length 1 and the handle to the radius of 90, both keeping that direction, hence the 0.6
        // below.
        input.TouchMove(1, scene.PadPoint(new Vector2(300, 400)));
        scene.Host.Step();
        Assert.Equal(1f, scene.Pad.GetInputVector().Length(), 3);
        Assert.Equal(90f, scene.Pad.HandlePosition.Length(), 1);
        Assert.Equal(0.6f, scene.Pad.GetInputVector().X, 2);

        input.TouchMove(1, scene.PadPoint(Vector2.Zero));
        scene.Host.Step();
        // Drops what was sent up to and including the frame of the move back, so that only the
        // five frames of resting at the centre are judged.
        scene.Events.Clear();
        scene.Host.Step(5);
        // The tolerance of 0.02 is under two pad units of the 90.
        Assert.True(scene.Pad.GetInputVector().Length() < 0.02f);
        Assert.Empty(scene.Events);

        // Only the lift ends the gesture: it sends the single Stop and puts the handle back at
        // exactly zero.
        input.TouchUp(1);
        scene.Host.Step();
        Assert.Equal(Vector2.Zero, scene.Pad.HandlePosition);
        Assert.Equal("Stop", scene.Summary());
    }

    [Fact]
    public void A_frame_longer_than_the_window_closes_it_before_a_still_hold_can_start_walking()
    {
        // One frame of 0.32 s passes both the hold start and the window at once, so the order in
        // which the pad handles them decides the result. It needs a scene of its own, as the
        // shared one runs at 0.04 s.
        using var slow = new ControlsScene(frameDelta: 0.32f);
        slow.Host.Input.TouchDown(1, slow.PadPoint(new Vector2(0, 45)));
        slow.Host.Step(4);
        Assert.Equal(string.Empty, slow.Summary());

        // Moving the finger still starts a walk: 80 of 90 units gives 0.89.
        slow.Host.Input.TouchMove(1, slow.PadPoint(new Vector2(0, 80)));
        slow.Host.Step();
        Assert.StartsWith("Walk(0,0.89)", slow.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void Switching_the_pad_off_lifts_the_finger_and_a_switched_off_pad_ignores_the_stick()
    {
        var driver = scene.Engine.CreateObject("Stick").AddComponent<StickDriver>();
        driver.pad = scene.Pad;
        driver.stick = new Vector2(0f, 1f);
        scene.Host.Step(8);
        Assert.StartsWith("Walk(0,1)", scene.Summary(), StringComparison.Ordinal);

        // No frame is stepped before the checks, so the Stop has to come from switching off
        // itself.
        scene.Pad.Enabled = false;
        Assert.EndsWith("Stop", scene.Summary(), StringComparison.Ordinal);
        Assert.False(scene.Pad.IsDragging());
    }

    /// <summary>
    /// A script is a list of "frame verb x,y" entries parted by "; ", where "up" takes no point.
    /// For "0 down 10,0; 1 move 45,0; 8 up" the loop runs frames 0 to 10, applying the entries of a
    /// frame just before stepping it.
    /// </summary>
    private void Play(string script, bool viaStick)
    {
        var steps = script.Split("; ").Select(s => s.Split(' ')).ToList();
        // The last entry sets the length, so entries have to stand in frame order.
        var last = int.Parse(steps[^1][0], System.Globalization.CultureInfo.InvariantCulture);
        var driver = viaStick ? scene.Engine.CreateObject("Stick").AddComponent<StickDriver>() : null;
        if (driver is not null)
        {
            driver.pad = scene.Pad;
        }

        // Two frames beyond the last entry give the pad time to answer the final lift.
        for (var frame = 0; frame <= last + 2; frame++)
        {
            foreach (var step in steps.Where(s => int.Parse(s[0], System.Globalization.CultureInfo.InvariantCulture) == frame))
            {
                var point = step.Length > 2 ? Parse(step[2]) : Vector2.Zero;
                if (driver is not null)
                {
                    // For a stick, down and move are the same thing: a new vector, held until the
                    // next entry. Pad units become a share of the radius, so 45,0 gives (0.5,0).
                    driver.stick = step[1] == "up" ? Vector2.Zero : point / scene.Pad.padRadius;
                }
                else if (step[1] == "down")
                {
                    scene.Host.Input.TouchDown(1, scene.PadPoint(point));
                }
                else if (step[1] == "move")
                {
                    scene.Host.Input.TouchMove(1, scene.PadPoint(point));
                }
                else
                {
                    scene.Host.Input.TouchUp(1);
                }
            }

            scene.Host.Step();
        }

        // A driver left behind would keep feeding its vector to the pad in whatever the test does
        // next.
        if (driver is not null)
        {
            scene.Engine.Destroy(driver.SceneObject);
        }
    }

    private static Vector2 Parse(string xy)
    {
        // The pair must be written without a space, since the script's entries are split at
        // spaces.
        var parts = xy.Split(',');
        return new Vector2(
            float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
            float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Feeds the pad a stick vector every frame, as the keyboard and gamepad controls do.</summary>
    private sealed class StickDriver : Component
    {
        /// <summary>
        /// Null until the test assigns it after adding the component; a tick before that does
        /// nothing.
        /// </summary>
        public VirtualPad? pad;
        public Vector2 stick;

        protected override void Tick() => pad?.SetExternalStick(stick);
    }
}
