using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

// How often the window draws: the player's cap, the display's refresh rate by default, the
// scene's own limit where little moves, and next to nothing while nobody can see the window.
public sealed partial class RaylibWindow
{
    /// <summary>The cap that follows the display's refresh rate (the default): 60 when the display does not say.</summary>
    public const int DisplayRate = -1;

    /// <summary>Frames a second while the window is minimised or hidden: nothing is drawn, the game goes on.</summary>
    public const int UnseenFrameRate = 20;

    // Frames timed to find out whether vsync paces the frames, after a few to settle.
    private const int VSyncSettleFrames = 10;
    private const int VSyncTimedFrames = 60;

    private readonly double[] vsyncDeltas = new double[VSyncTimedFrames];
    private int vsyncFrames;
    private bool? vsyncPaces;
    private int? sceneLimit;
    private bool unseen;
    private int appliedTarget = int.MinValue;

    /// <summary>True when nobody can see the window (minimised or hidden): the renderer draws nothing then.</summary>
    public bool IsUnseen => IsOpen && (IsWindowMinimized() || IsWindowHidden());

    /// <summary>The frame rate the window keeps now (0: as fast as it can, or as vsync lets it).</summary>
    public int FrameTarget => appliedTarget == int.MinValue ? 0 : appliedTarget;

    /// <summary>
    /// Called by the host once a frame with the frame's delta and the scene's own limit (null:
    /// none): applies the limit, notices a minimised window, and times the first frames to find
    /// out whether vsync already paces them (then the display-rate cap stays off: vsync does its work).
    /// </summary>
    public void PaceFrame(double delta, int? frameRateLimit)
    {
        var nowUnseen = IsUnseen;
        if (nowUnseen != unseen || frameRateLimit != sceneLimit)
        {
            (unseen, sceneLimit) = (nowUnseen, frameRateLimit);
            ApplyFrameTarget();
        }

        // Only frames that nothing but vsync holds back tell whether it works.
        if (vsyncPaces is null && VSync && FpsCap == DisplayRate && appliedTarget == 0 && !unseen)
        {
            if (vsyncFrames >= VSyncSettleFrames)
            {
                vsyncDeltas[vsyncFrames - VSyncSettleFrames] = delta;
            }

            if (++vsyncFrames == VSyncSettleFrames + VSyncTimedFrames)
            {
                Array.Sort(vsyncDeltas);
                vsyncPaces = VSyncPaces(vsyncDeltas[VSyncTimedFrames / 2], RefreshRate());
                ApplyFrameTarget();
            }
        }
    }

    /// <summary>
    /// The frames a second to keep (0: as many as the machine draws, or vsync allows) for a cap
    /// (null: none, <see cref="DisplayRate"/>, or a number), whether vsync is on and was seen to
    /// pace the frames (null: not known yet), the display's refresh rate, the scene's own limit
    /// and whether anyone can see the window.
    /// </summary>
    public static int ChooseFrameTarget(int? cap, bool vsync, bool? vsyncPaces, int refreshRate, int? sceneLimit, bool unseen)
    {
        var target = cap switch
        {
            null => 0,

            // With vsync on, the frames go uncapped until they show whether vsync holds them to
            // the display (a cap on top of it would only add judder); else the display's rate.
            DisplayRate => vsync && vsyncPaces != false ? 0 : refreshRate,
            var n => n.Value,
        };
        if (sceneLimit is > 0 and var limit && (target == 0 || limit < target))
        {
            target = limit;
        }

        return unseen && (target == 0 || target > UnseenFrameRate) ? UnseenFrameRate : target;
    }

    /// <summary>
    /// Whether frames whose median interval is <paramref name="medianSeconds"/> are held to a
    /// display of <paramref name="refreshRate"/> by vsync: held, they come one refresh apart.
    /// Slower ones prove nothing (a busy machine), faster ones show that vsync holds nothing back.
    /// </summary>
    public static bool VSyncPaces(double medianSeconds, int refreshRate)
    {
        var period = 1.0 / refreshRate;
        return Math.Abs(medianSeconds - period) < 0.1 * period;
    }

    private static int RefreshRate()
    {
        var rate = GetMonitorRefreshRate(GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    private void ResetVSyncCheck()
    {
        vsyncPaces = null;
        vsyncFrames = 0;
    }

    private void ApplyFrameTarget()
    {
        if (!IsOpen)
        {
            return;
        }

        var target = ChooseFrameTarget(FpsCap, VSync, vsyncPaces, RefreshRate(), sceneLimit, unseen);
        if (target != appliedTarget)
        {
            appliedTarget = target;
            SetTargetFPS(target);
        }
    }
}
