/*
 * Checks how the Wayland socket path is worked out and whether a connection to it succeeds, using
 * real Unix sockets in a temporary folder instead of a compositor. The path rules are tested with
 * plain strings; the reachability tests bind, spoil or omit a socket file and expect a plain yes
 * or no. The two parts follow each other in use: first the path, then the attempt to connect. The
 * test framework makes a new instance for each case, so each has its own folder, deleted
 * afterwards.
 */
using System.Net.Sockets;
using LapLot.Desktop.Hosting;

namespace LapLot.Desktop.Tests;

/// <summary>The Wayland compositor is asked at its socket, as a Wayland client finds it.</summary>
public sealed class DisplayProbeTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("laplot-wayland-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// An absolute display name is the path itself and needs no runtime folder. A bare name is
    /// joined to that folder; if the folder is null or empty there is no path, and null is
    /// returned.
    /// </summary>
    [Theory]
    [InlineData("wayland-0", "/run/user/1000", "/run/user/1000/wayland-0")]
    [InlineData("/tmp/elsewhere/wayland-1", "/run/user/1000", "/tmp/elsewhere/wayland-1")]
    [InlineData("/tmp/elsewhere/wayland-1", null, "/tmp/elsewhere/wayland-1")]
    [InlineData("wayland-0", null, null)]
    [InlineData("wayland-0", "", null)]
    public void The_socket_is_the_name_in_the_runtime_folder_or_the_path_given(string display, string? runtime, string? expected)
    {
        Assert.Equal(expected, DisplayProbe.WaylandSocketPath(display, runtime));
    }

    [Fact]
    public void A_listening_compositor_answers()
    {
        var path = Path.Combine(folder, "wayland-0");
        using var compositor = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        compositor.Bind(new UnixDomainSocketEndPoint(path));
        // Listening is enough: the system completes a connection into the backlog, so the probe
        // succeeds although nobody here calls Accept.
        compositor.Listen();

        Assert.True(DisplayProbe.CanReachWayland(path));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("closed")]
    [InlineData("plain file")]
    [InlineData("too long")]
    public void Nobody_listening_is_no_compositor(string kind)
    {
        // The "missing" case has no branch below and uses this path as it is, with nothing created
        // there.
        var path = Path.Combine(folder, "wayland-99");
        switch (kind)
        {
            case "closed":
                // A socket left behind by a compositor that is gone: the name is there, nobody accepts.
                using (var gone = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
                    gone.Bind(new UnixDomainSocketEndPoint(path));
                break;
            case "plain file":
                // The name exists but is no socket, so a probe that only looked for the file would
                // wrongly say yes.
                File.WriteAllText(path, string.Empty);
                break;
            case "too long":
                // Unix socket addresses hold only about a hundred bytes, so a name of 200
                // characters cannot even be made into an end point. The probe must answer false
                // here rather than let the exception out.
                path = Path.Combine(folder, new string('w', 200));
                break;
        }

        Assert.False(DisplayProbe.CanReachWayland(path));
    }
}
