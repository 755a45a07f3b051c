using System.Diagnostics;

namespace Bramlot.Desktop.Tests;

// ./play on a copy of its own files over a small tree, with a stand-in for dotnet that notes
// whether it was asked to build or to run: the build is skipped only while nothing it reads changed.
// ./play is a bash script: these run where it does.
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PlayScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("bramlot-play-").FullName;

    public PlayScriptTests()
    {
        var repository = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        Directory.CreateDirectory(Path.Combine(root, "tools"));
        File.Copy(Path.Combine(repository, "play"), Path.Combine(root, "play"));
        File.Copy(Path.Combine(repository, "tools", "build-stamp"), Path.Combine(root, "tools", "build-stamp"));
        foreach (var file in new[] { "src/Bramlot/Bramlot.csproj", "src/Bramlot/Program.cs", "src/Bramlot.Game/Gear/Gear.cs", "Directory.Build.props", "Bramlot.slnx", ".editorconfig" })
        {
            Write(file, "original");
        }

        // The stand-in: "build" makes the program, anything else runs it; both are noted.
        Write("sdk-home/sdk/10.0.100/.keep", "");
        Write("sdk-home/dotnet", """
            #!/usr/bin/env bash
            if [ "$1" = build ]; then
                mkdir -p src/Bramlot/bin/Release/net10.0 && touch src/Bramlot/bin/Release/net10.0/bramlot.dll
                echo build >> calls
            else
                echo run >> calls
                printf '%s' "$BRAMLOT_COMMAND_NAME" > name
            fi
            """);
        File.SetUnixFileMode(Path.Combine(root, "sdk-home", "dotnet"), (UnixFileMode)Convert.ToInt32("755", 8));
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    public static TheoryData<string> Inputs =>
    [
        "src/Bramlot/Program.cs",
        "src/Bramlot.Game/Gear/Gear.cs",
        "src/Bramlot/Bramlot.csproj",
        "Directory.Build.props",
        "Bramlot.slnx",
        ".editorconfig",
        "a new source file",
        "a new NuGet configuration",
        "a new global.json",
        "another SDK",
    ];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_build_runs_once_and_again_only_after_an_input_changed(string input)
    {
        Assert.Equal(("build run", "building Bramlot…"), Play());
        Assert.Equal(("run", ""), Play());

        switch (input)
        {
            case "a new source file":
                Write("src/Bramlot.Engine/Core/New.cs", "new");
                break;
            case "a new NuGet configuration":
                Write("nuget.config", "<configuration />");
                break;
            case "a new global.json":
                Write("global.json", "{}");
                break;
            case "another SDK":
                Write("sdk-home/sdk/10.0.200/.keep", "");
                break;
            default:
                // A change that keeps the size: only the time tells.
                File.SetLastWriteTimeUtc(Path.Combine(root, input), DateTime.UtcNow.AddSeconds(5));
                break;
        }

        Assert.Equal(("build run", "building Bramlot…"), Play());
        Assert.Equal(("run", ""), Play());
    }

    [Fact]
    public void The_game_is_told_the_command_as_the_player_typed_it()
    {
        Play();

        Assert.Equal(Path.Combine(root, "play"), File.ReadAllText(Path.Combine(root, "name")));
    }

    // Runs ./play; returns what the stand-in was asked to do and what ./play said on stderr.
    private (string Calls, string Said) Play()
    {
        File.Delete(Path.Combine(root, "calls"));
        var start = new ProcessStartInfo(Path.Combine(root, "play")) { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = root };
        start.ArgumentList.Add("--help");
        start.Environment["PATH"] = Path.Combine(root, "sdk-home") + ":" + Environment.GetEnvironmentVariable("PATH");
        using var play = Process.Start(start)!;
        var said = play.StandardError.ReadToEnd().Trim();
        play.StandardOutput.ReadToEnd();
        play.WaitForExit();
        Assert.Equal(0, play.ExitCode);
        var calls = File.Exists(Path.Combine(root, "calls")) ? File.ReadAllLines(Path.Combine(root, "calls")) : [];
        return (string.Join(' ', calls), said);
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text.Replace("\r", "", StringComparison.Ordinal));
    }
}
