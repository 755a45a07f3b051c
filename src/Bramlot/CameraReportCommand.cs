using System.Globalization;
using Bramlot.Game.UI;

namespace Bramlot;

/// <summary>
/// <c>bramlot simulate --camera-report</c>: watched battles (seeds S to S + N − 1) at each of
/// <see cref="CameraReport.Sizes"/>, and for the follow view and the framing view the share of
/// frames with the opponent on screen, on screen and clear of the HUD, and the camera inside
/// the arena's walls.
/// </summary>
internal static class CameraReportCommand
{
    /// <summary>The goal for the share of frames with the opponent on screen and clear of the HUD.</summary>
    public const double ClearGoal = 95.0;

    /// <summary>Runs the report for <paramref name="request"/> and returns the exit code: 0, or 1 when a battle failed.</summary>
    public static int Run(SimulateRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(request);
        var c = CultureInfo.InvariantCulture;
        var sizes = CameraReport.Sizes;
        var count = request.Battles;
        var results = new CameraBattleFigures?[sizes.Count * count];
        string? failure = null;
        Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, request.Jobs) }, i =>
        {
            var (width, height) = sizes[i / count];
            var battle = request.Battle with { Seed = unchecked(request.Seed + (i % count)) };
            try
            {
                results[i] = CameraReport.Run(battle, width, height, request.MaxSeconds);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, $"seed {battle.Seed} at {width}x{height}: {e.GetType().Name}: {e.Message}", null);
            }
        });

        if (failure is not null)
        {
            error.WriteLine("bramlot simulate: the camera report could not run a battle (" + failure + ")");
            return SimulateCommand.BattleProblem;
        }

        output.WriteLine(string.Create(c, $"camera report: {count} watched battles at each size, seeds {request.Seed} to {unchecked(request.Seed + count - 1)}, enemy {Name(request.EnemyDifficulty)}, player {Name(request.PlayerDifficulty)}"));
        output.WriteLine("  the opponent's centre and 2 m over it, every frame but those with the opponent wrecked or waiting to come back");
        output.WriteLine(string.Create(c, $"  {"size",-11} {"view",-8} {"frames",9} {"on screen",10} {"clear of HUD",13} {"inside walls",13} {"frames off, under HUD, outside",32}"));
        var follow = default(CameraFigures);
        var framing = default(CameraFigures);
        for (var s = 0; s < sizes.Count; s++)
        {
            var sizeFollow = default(CameraFigures);
            var sizeFraming = default(CameraFigures);
            for (var b = 0; b < count; b++)
            {
                var r = results[(s * count) + b]!;
                sizeFollow += r.Follow;
                sizeFraming += r.Framing;
            }

            var name = string.Create(c, $"{sizes[s].Width}x{sizes[s].Height}");
            output.WriteLine(Row(name, "follow", sizeFollow));
            output.WriteLine(Row(name, "framing", sizeFraming));
            follow += sizeFollow;
            framing += sizeFraming;
        }

        output.WriteLine(Row("all", "follow", follow));
        output.WriteLine(Row("all", "framing", framing));
        output.WriteLine(string.Create(c, $"  goal: on screen and clear of the HUD in at least {ClearGoal:F0} % of frames, inside the walls in 100 %"));
        return 0;
    }

    private static string Row(string size, string view, CameraFigures f) =>
        string.Create(CultureInfo.InvariantCulture, $"  {size,-11} {view,-8} {f.Frames,9} {f.OnScreenPercent,8:F2} % {f.ClearPercent,11:F2} % {f.InsideWallsPercent,11:F2} % {f.Frames - f.OnScreen,12} {f.OnScreen - f.Clear,9} {f.Frames - f.InsideWalls,9}");

    private static string Name(Bramlot.Game.AI.EnemyAI.Difficulty d) => d.ToString().ToLowerInvariant();
}
