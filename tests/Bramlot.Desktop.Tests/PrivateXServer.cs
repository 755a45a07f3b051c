using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Bramlot.Desktop.Tests;

/// <summary>
/// An Xvfb of a test's own, on a display number it picks itself, started without -noreset (as
/// a bare Xvfb or xvfb-run starts one), and the X clients a test holds on it: bare connections
/// through the server's socket that have done the X handshake and sit there.
/// </summary>
internal sealed partial class PrivateXServer : IDisposable
{
    private readonly Process process;
    private readonly List<Socket> clients = [];

    private PrivateXServer(Process process, int number)
    {
        this.process = process;
        Number = number;
    }

    public static bool IsInstalled { get; } = GameProcess.Run("sh", "-c", "command -v Xvfb").Code == 0;

    public int Number { get; }

    /// <summary>The DISPLAY value for this server.</summary>
    public string Display => ":" + Number;

    public static PrivateXServer Start(params string[] options)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in (string[])["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "640x480x24", .. options])
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();

        // With -displayfd the server writes its display number once it listens.
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            process.Kill();
            process.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }

        return new PrivateXServer(process, number);
    }

    /// <summary>Connects one more client; false when the server refused it.</summary>
    public bool TryAddClient()
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{Number}"));

            // The connection set-up: little-endian, protocol 11.0, no authorisation. The reply's
            // first byte is 1 when the server took the client, 0 when it refused it.
            socket.Send([(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
            var reply = new byte[8];
            if (socket.Receive(reply) > 0 && reply[0] == 1)
            {
                clients.Add(socket);
                return true;
            }
        }
        catch (SocketException)
        {
        }

        socket.Dispose();
        return false;
    }

    /// <summary>Fills the server with clients, then lets one go: there is room for exactly one more.</summary>
    public void LeaveRoomForOne()
    {
        for (var i = 0; i < 1000 && TryAddClient(); i++)
        {
        }

        Assert.True(clients.Count > 1, $"the server took {clients.Count} clients");
        clients[^1].Dispose();
        clients.RemoveAt(clients.Count - 1);
    }

    public void Dispose()
    {
        foreach (var client in clients)
        {
            client.Dispose();
        }

        // A terminated server removes its lock file and socket; only this test's server.
        if (!process.HasExited)
        {
            _ = Kill(process.Id, 15);
            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                process.Kill();
            }
        }

        process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
