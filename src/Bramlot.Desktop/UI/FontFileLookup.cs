using System.Diagnostics;

namespace Bramlot.Desktop.UI;

/// <summary>
/// Asks fontconfig's <c>fc-match</c> which file holds a font, within a time limit: the first
/// frame waits for the answer, so a hung or slow <c>fc-match</c> (a cold font cache on a slow
/// disk, a broken configuration) must cost at most the limit, after which raylib's own font is
/// drawn instead.
/// </summary>
internal static class FontFileLookup
{
    /// <summary>How long the first frame may wait for one look-up.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(2);

    /// <summary>The file of the font matching <paramref name="pattern"/>, or null (none, or no answer in time).</summary>
    public static string? Find(string pattern) => Find("fc-match", pattern, Limit);

    /// <summary>
    /// Runs <paramref name="command"/> <c>-f %{file}</c> <paramref name="pattern"/> and returns the
    /// existing file it names, or null. The whole look-up, reading its output included, ends
    /// within <paramref name="limit"/>: past it the command and whatever it started are killed.
    /// </summary>
    public static string? Find(string command, string pattern, TimeSpan limit)
    {
        Process? process = null;
        try
        {
            process = Process.Start(new ProcessStartInfo(command, ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            // Output ends when every writer has closed it, which a child of the command can put
            // off past the command's own exit: both are waited for under the one limit. Its errors
            // are read too, so that a chatty one never blocks on a full pipe.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!Task.WhenAll(output, errors, process.WaitForExitAsync()).Wait(limit))
            {
                Kill(process);
                return null;
            }

            var path = output.Result.Trim();
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or AggregateException)
        {
            // No fc-match (Windows, macOS, a system without fontconfig), or one that broke.
            return null;
        }
        finally
        {
            process?.Dispose();
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended meanwhile, or cannot be ended by this process: either way it is left behind.
        }
    }
}
