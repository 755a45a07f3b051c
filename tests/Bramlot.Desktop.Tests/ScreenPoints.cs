using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Desktop.Tests;

/// <summary>Where a world point lands in a screenshot, worked out headless with the engine's own camera.</summary>
internal static class ScreenPoints
{
    /// <summary>The pixel of <paramref name="point"/> seen by a camera at <paramref name="cameraPosition"/> looking at <paramref name="target"/> (the default field of view).</summary>
    public static (int X, int Y) Project(Screenshot shot, Vector3 cameraPosition, Vector3 target, Vector3 point)
    {
        using var host = new HeadlessHost();
        host.Window.Width = shot.Width;
        host.Window.Height = shot.Height;
        var o = host.Engine.CreateObject("Camera");
        o.Transform.Position = cameraPosition;
        o.Transform.LookAt(target);
        var p = o.AddComponent<Camera>().WorldToScreenPoint(point);
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Shows the battle of <paramref name="engine"/> through <paramref name="view"/> (before its
    /// scene loads): <see cref="FromBattleStart"/> finds pixels as the follow view shows them.
    /// </summary>
    public static void Show(GameEngine engine, CameraView view)
    {
        var settings = GameSettings.Of(engine);
        settings.Apply(settings.Current with { CameraView = view });
    }

    /// <summary>The pixel of <paramref name="point"/> seen by the battle's main camera (the follow view) at the start of play: 8 m behind the player, 4 m up, looking at it.</summary>
    public static (int X, int Y) FromBattleStart(Screenshot shot, Vector3 point)
    {
        var player = BattleScene.PlayerStart;
        var away = Vector3.Normalize(new Vector3(player.X - BattleScene.EnemyStart.X, 0f, player.Z - BattleScene.EnemyStart.Z));
        return Project(shot, player + (away * 8f) + new Vector3(0f, 4f, 0f), player, point);
    }
}
