using System.Globalization;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Input;

/// <summary>
/// The battle's touch controls as the battle scene lays them out on its 1920 × 1080 canvas, on a
/// 1280 × 720 headless screen, wired to a player Gear standing on a floor. Every pad and button
/// event is written to <see cref="Events"/> with the frame it came in.
/// </summary>
internal sealed class ControlsScene : IDisposable
{
    public ControlsScene(float frameDelta = 0.04f)
    {
        Gears = new GearScene(frameDelta);
        var canvas = RectTransform.Create(Engine, "Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        Player = GearScene.Gear(Engine, BattleScene.PlayerGearName, new Vector3(0f, GearScene.StandingHeight, 0f));
        Player.isPlayer = true;
        BattleScene.AddControls(canvas, Player);
        Pad = Engine.FindObjectOfType<VirtualPad>()!;
        Jump = Engine.FindObjectOfType<JumpDashButton>()!;
        Beam = Engine.FindObjectOfType<BeamButtonController>()!;
        Saber = Engine.FindObjectOfType<SaberButtonController>()!;

        Pad.OnMovementInput += (v, type) => Record(type == VirtualPad.MovementType.Step ? $"Step{Format(v)}" : $"Walk{Format(v)}");
        Pad.OnMovementStop += () => Record("Stop");
        Jump.OnJumpStart += () => Record("JumpStart");
        Jump.OnJumpEnd += () => Record("JumpEnd");
        Jump.OnDashStateChanged += on => Record(on ? "DashOn" : "DashOff");
        Host.Step();
    }

    public GearScene Gears { get; }

    public Engine.Hosting.HeadlessHost Host => Gears.Host;

    public GameEngine Engine => Gears.Engine;

    public GearController Player { get; }

    public VirtualPad Pad { get; }

    public JumpDashButton Jump { get; }

    public BeamButtonController Beam { get; }

    public SaberButtonController Saber { get; }

    /// <summary>Every event as (frame, text), in order.</summary>
    public List<(long Frame, string Text)> Events { get; } = [];

    /// <summary>The events' texts with runs of the same text collapsed into "text*".</summary>
    public string Summary()
    {
        var parts = new List<string>();
        for (var i = 0; i < Events.Count; i++)
        {
            var text = Events[i].Text;
            var run = i + 1 < Events.Count && Events[i + 1].Text == text;
            while (i + 1 < Events.Count && Events[i + 1].Text == text)
            {
                i++;
            }

            parts.Add(run ? text + "*" : text);
        }

        return string.Join(", ", parts);
    }

    /// <summary>The screen point (pixels, y down) of a point in the pad's local units (y up).</summary>
    public Vector2 PadPoint(Vector2 local)
    {
        var centre = Pad.padBackground!.GetScreenRect().Center;
        var scale = Host.Window.Height / 1080f;
        return centre + (new Vector2(local.X, -local.Y) * scale);
    }

    public static Vector2 Centre(Component c) => RectTransform.Of(c.SceneObject).GetScreenRect().Center;

    public void Dispose() => Gears.Dispose();

    private static string Format(Vector2 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({MathF.Round(v.X, 2)},{MathF.Round(v.Y, 2)})");

    private void Record(string text) => Events.Add((Engine.Time.FrameCount, text));
}
