/*
 * Checks the jump/dash, beam and saber buttons in a small controls scene, by the commands that
 * reach the Gear and by the colours and states shown. Presses come in two ways: touches go through
 * the host's input and need a step, while ExternalPress and ExternalRelease act on the button
 * directly, as a key does. The scene records commands with their frame numbers, and Summary joins
 * them into one line for comparison. Each test builds a fresh scene, because button timing and
 * recorded events carry over from one press to the next.
 */
using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Tests.Input;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

public sealed class ActionButtonTests : IDisposable
{
    /// <summary>
    /// The frame length is part of the tests: the press scripts count in frames, so another value
    /// would move their gaps across the double-press limit.
    /// </summary>
    private readonly ControlsScene scene = new(frameDelta: 0.04f);

    public void Dispose() => scene.Dispose();

    /// <summary>Press sequences on the jump/dash button, frame by frame (0.04 s each).</summary>
    public static TheoryData<string, string> PressSequences => new()
    {
        { "0 press; 2 release", "JumpStart, JumpEnd" },
        { "0 press; 2 release; 6 press; 9 release", "JumpStart, JumpEnd, DashOn, DashOff" },
        { "0 press; 2 release; 8 press; 9 release", "JumpStart, JumpEnd, JumpStart, JumpEnd" },
        { "0 press; 1 release; 3 press; 4 release; 5 press; 6 release", "JumpStart, JumpEnd, DashOn, DashOff, JumpStart, JumpEnd" },
    };

    /// <summary>
    /// A second press 4 frames after the release (0.16 s) gives a dash, while one after 6 frames
    /// (0.24 s) is a new jump. In the last script the third press comes one frame after the dash
    /// ends and still jumps, so a dash does not count as the first half of another double press.
    /// </summary>
    [Theory]
    [MemberData(nameof(PressSequences))]
    public void A_press_jumps_a_quick_second_press_holds_a_dash_and_a_key_does_the_same_as_a_finger(string script, string expected)
    {
        Play(script, external: false);
        Assert.Equal(expected, scene.Summary());

        // A second of rest keeps the last touch from pairing with the first key press into a dash.
        // Clearing the events leaves only the second run in the summary.
        scene.Host.StepSeconds(1f);
        scene.Events.Clear();
        Play(script, external: true);
        Assert.Equal(expected, scene.Summary());
    }

    [Fact]
    public void The_button_shows_jump_and_dash_by_colour_for_a_key_as_for_a_finger()
    {
        var jump = scene.Jump;
        scene.Jump.ExternalPress();
        Assert.Equal(jump.jumpColor, jump.ShownColor);
        Assert.Equal(JumpDashButton.ButtonMode.Jump, jump.GetCurrentMode());
        scene.Jump.ExternalRelease();
        // Two frames are 0.08 s, short enough for the next press to count as the second of a pair.
        scene.Host.Step(2);
        scene.Jump.ExternalPress();
        Assert.Equal(jump.dashColor, jump.ShownColor);
        scene.Jump.ExternalRelease();
        // The colours are read with no step after each press or release, so the button must set
        // them within the call.
        Assert.Equal(jump.normalColor, jump.ShownColor);
    }

    [Fact]
    public void A_key_press_on_the_beam_or_saber_button_shows_as_pressed_for_a_moment()
    {
        var look = scene.Beam.GetComponent<CircularButton>()!;
        scene.Beam.ExternalPress();
        Assert.Equal(CircularButton.ButtonState.Pressed, look.CurrentState);
        Assert.Equal(look.pressedColor, look.ShownColor);
        // No release is sent: the pressed look must wear off by itself within 0.2 s.
        scene.Host.StepSeconds(0.2f);
        Assert.Equal(CircularButton.ButtonState.Normal, look.CurrentState);
        Assert.Equal(look.normalColor, look.ShownColor);
    }

    [Fact]
    public void A_finger_on_the_pad_and_another_on_the_jump_button_work_together()
    {
        var input = scene.Host.Input;
        input.TouchDown(1, scene.PadPoint(new Vector2(0, 10)));
        scene.Host.Step();
        // The drag goes on with finger 1 while finger 2 will take the jump button; the ids keep
        // the two touches apart.
        input.TouchMove(1, scene.PadPoint(new Vector2(0, 80)));
        scene.Host.Step(3);
        input.TouchDown(2, ControlsScene.Centre(scene.Jump));
        scene.Host.Step(3);

        Assert.True(scene.Player.IsJumping);
        Assert.True(scene.Pad.IsDragging());
        // The star marks an event repeated over several frames. Walking goes on during the jump,
        // so it appears on both sides of JumpStart.
        Assert.Equal("Walk(0,0.89)*, JumpStart, Walk(0,0.89)*", scene.Summary());

        input.TouchUp(2);
        scene.Host.Step();
        Assert.True(scene.Pad.IsDragging());
        input.TouchUp(1);
        scene.Host.Step();
        // One finger is lifted per frame: the first ends the jump while the pad still walks for a
        // single frame, hence no star, and the second stops the walk.
        Assert.EndsWith("JumpEnd, Walk(0,0.89), Stop", scene.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_touch_reaches_the_Gear_as_a_command_in_the_frame_it_came_in()
    {
        var input = scene.Host.Input;
        // The number is taken before the step, since the touch is handled in the frame that Step
        // is about to run.
        var inputFrame = scene.Engine.Time.FrameCount + 1;
        input.TouchDown(2, ControlsScene.Centre(scene.Jump));
        scene.Host.Step();
        Assert.Equal(inputFrame, scene.Engine.Time.FrameCount);
        Assert.Equal((inputFrame, "JumpStart"), scene.Events[^1]);
        Assert.True(scene.Player.IsJumping);
        input.TouchUp(2);
        scene.Host.StepSeconds(1.5f);

        // A double tap on the pad: the step starts in the second tap's frame.
        input.TouchDown(1, scene.PadPoint(new Vector2(0, 30)));
        scene.Host.Step();
        input.TouchUp(1);
        scene.Host.Step();
        // Worked out anew for the second tap. The event must carry this frame's number, so a step
        // that began one frame late would fail.
        var stepFrame = scene.Engine.Time.FrameCount + 1;
        input.TouchDown(1, scene.PadPoint(new Vector2(0, 60)));
        scene.Host.Step();
        Assert.Equal((stepFrame, "Step(0,1)"), scene.Events[^1]);
        Assert.Equal(GearController.MovementState.Stepping, scene.Player.CurrentMovementState);
    }

    [Fact]
    public void Beam_and_saber_buttons_look_grey_and_refuse_presses_when_they_cannot_be_used()
    {
        var beamButton = scene.Beam.beamButton!;
        var look = beamButton.GetComponent<CircularButton>()!;
        // A count of 0 out of 8 makes the button unusable; 3, and 1 in the next test, are enough
        // to enable it.
        scene.Beam.UpdateButtonState(0, 8);
        Assert.False(beamButton.Interactable);
        Assert.Equal(CircularButton.ButtonState.Disabled, look.CurrentState);
        Assert.Equal(look.disabledColor, look.ShownColor);

        // A finger or a key on the unusable button changes nothing.
        scene.Host.Input.TouchDown(3, ControlsScene.Centre(scene.Beam));
        scene.Host.Step();
        scene.Beam.ExternalPress();
        Assert.Equal(CircularButton.ButtonState.Disabled, look.CurrentState);
        // The finger is lifted while the button is still disabled, so the normal colour expected
        // below is not mixed with a held press.
        scene.Host.Input.TouchUp(3);
        scene.Host.Step();

        scene.Beam.UpdateButtonState(3, 8);
        Assert.True(beamButton.Interactable);
        Assert.Equal(look.normalColor, look.ShownColor);

        // The saber button with the Gear's full gauge is usable.
        Assert.True(scene.Saber.saberButton!.Interactable);
    }

    [Fact]
    public void A_button_without_the_round_look_shows_its_normal_colour_or_the_disabled_colour_at_half_alpha()
    {
        var rect = RectTransform.Create(scene.Engine, "PlainBeamButton", scene.Pad.Transform.Parent);
        var image = rect.SceneObject.AddComponent<Image>();
        rect.SceneObject.AddComponent<Button>();
        // With no CircularButton on the object, the controller colours the Image itself. Image and
        // Button are added before it so that they are there when it starts.
        var beam = rect.SceneObject.AddComponent<BeamButtonController>();
        scene.Host.Step();

        // Grey at half alpha is expected after the first frame, before any count has been passed
        // in.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.Color);
        beam.UpdateButtonState(1, 8);
        Assert.Equal(beam.normalColor, image.Color);
    }

    [Fact]
    public void During_the_countdown_the_controls_are_off_and_come_on_with_the_start()
    {
        // The other tests have no GameManager and their controls are on from the start. Adding one
        // and stepping a frame begins the countdown that switches them off.
        var manager = scene.Engine.CreateObject("GameManager").AddComponent<GameManager>();
        manager.playerGear = scene.Player;
        scene.Host.Step();
        var beamLook = scene.Beam.GetComponent<CircularButton>()!;
        var saberLook = scene.Saber.GetComponent<CircularButton>()!;
        Assert.False(scene.Pad.Enabled);
        Assert.Equal(CircularButton.ButtonState.Disabled, saberLook.CurrentState);

        scene.Jump.ExternalPress();
        scene.Host.Step();
        scene.Jump.ExternalRelease();
        // The press is swallowed, so there is no JumpStart and the mode stays Normal, but the
        // release still sends its JumpEnd.
        Assert.Equal("JumpEnd", scene.Summary());
        Assert.Equal(JumpDashButton.ButtonMode.Normal, scene.Jump.GetCurrentMode());

        scene.Host.RunUntil(() => !manager.IsCountdownActive(), 6f, "the countdown's end");
        // One more frame passes after the countdown ends before the buttons are expected to be on.
        scene.Host.Step();
        Assert.True(scene.Pad.Enabled);
        Assert.Equal(CircularButton.ButtonState.Normal, saberLook.CurrentState);
        Assert.Equal(CircularButton.ButtonState.Normal, beamLook.CurrentState);
    }

    /// <summary>
    /// Runs a script of "frame action" entries, by finger or by direct calls. For "0 press; 2
    /// release" the last frame is 2, so the loop runs frames 0 to 3 and the extra one lets the
    /// final release take effect. Entries must be in rising order, as the end is read from the last
    /// one.
    /// </summary>
    private void Play(string script, bool external)
    {
        var steps = script.Split("; ").Select(s => s.Split(' ')).ToList();
        var last = int.Parse(steps[^1][0], System.Globalization.CultureInfo.InvariantCulture);
        for (var frame = 0; frame <= last + 1; frame++)
        {
            foreach (var step in steps.Where(s => int.Parse(s[0], System.Globalization.CultureInfo.InvariantCulture) == frame))
            {
                // Any word other than "press" counts as a release.
                var press = step[1] == "press";
                if (external && press)
                {
                    scene.Jump.ExternalPress();
                }
                else if (external)
                {
                    scene.Jump.ExternalRelease();
                }
                else if (press)
                {
                    scene.Host.Input.TouchDown(2, ControlsScene.Centre(scene.Jump));
                }
                else
                {
                    // The id must match the one used for the touch down, or the press would not be
                    // ended.
                    scene.Host.Input.TouchUp(2);
                }
            }

            // Stepping comes after the frame's inputs, so they are handled in the frame the script
            // names.
            scene.Host.Step();
        }
    }
}
