namespace Bramlot.Desktop.Tests;

/// <summary>Stand-ins for the system's commands, written as shell scripts.</summary>
internal static class ShellScript
{
    /// <summary>Writes an executable <c>/bin/sh</c> script of <paramref name="body"/> to <paramref name="path"/>.</summary>
    public static void Write(string path, string body)
    {
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
