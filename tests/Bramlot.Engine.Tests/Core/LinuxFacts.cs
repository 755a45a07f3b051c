namespace Bramlot.Engine.Tests.Core;

/// <summary>A fact about Linux's files (FIFOs, devices, sockets, flock); skipped with the reason elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: the log file's checks are made with Linux's own calls";
        }
    }
}

/// <summary>A table of cases about Linux's files; skipped with the reason elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Linux only: the log file's checks are made with Linux's own calls";
        }
    }
}

/// <summary>A fact that needs a real full disk: a small tmpfs that only root may mount; skipped with the reason when it cannot be had.</summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> problem = new(Probe);

    public FullDiskFactAttribute()
    {
        if (problem.Value is { } reason)
        {
            Skip = reason;
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a full disk is made with Linux's tmpfs";
        }

        var path = Directory.CreateTempSubdirectory("bramlot-disk-probe-").FullName;
        try
        {
            if (LogFileTests.Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", path) != 0)
            {
                return "cannot mount a small tmpfs to fill up (run the tests as root, as ./test and CI do)";
            }

            LogFileTests.Run("umount", path);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "cannot run mount: " + e.Message;
        }
        finally
        {
            Directory.Delete(path);
        }
    }
}
