/*
 * Checks how a web request's outcome is turned into a result, a status code and an error text. The
 * probe cases start a TCP listener on the loopback address, run Serve beside the request and poll
 * isDone until the request ends. Serve accepts one connection, reads the request head and answers
 * according to the Server value. The remaining tests need no server: they check the default time
 * limit and the requests that are complete as soon as Get returns.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Velmoran.Platform.Services;

namespace Velmoran.Platform.Tests.Services;

/// <summary>The real probe against a listener on this machine that answers as each case needs.</summary>
public sealed class WebRequestTests
{
    public enum Server { Ok, Refused, ServerError, Silent, Garbage }

    /// <summary>
    /// Kept short because the silent case has to sit through it in full.
    /// </summary>
    private static readonly TimeSpan ShortLimit = TimeSpan.FromSeconds(0.6);

    [Theory]
    [InlineData(Server.Ok, WebResult.Success, 200)]
    [InlineData(Server.Refused, WebResult.ConnectionError, 0)]
    [InlineData(Server.ServerError, WebResult.ProtocolError, 503)]
    [InlineData(Server.Silent, WebResult.ConnectionError, 0)]
    [InlineData(Server.Garbage, WebResult.DataProcessingError, 0)]
    public async Task A_probe_reports_how_the_server_answered(Server server, WebResult expected, int status)
    {
        // Port 0 lets the system pick a free port, so the number must be read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopped only once the port is known: the address is then a real one on which nobody
        // listens, and the connection is refused.
        if (server == Server.Refused) listener.Stop();
        var serving = server == Server.Refused ? Task.CompletedTask : Serve(listener, server);

        // Only the silent server waits for the limit; the others answer long before a busy machine's ten seconds.
        var limit = server == Server.Silent ? ShortLimit : TimeSpan.FromSeconds(10);
        var web = new WebRequests(new ServiceSettings { network = NetworkBehaviour.Probe }, limit);
        // The 15 seconds below exceed the longest limit of 10, so a request that never ends fails
        // the isDone assertion instead of hanging the run.
        var started = DateTime.UtcNow;
        var request = web.Get($"http://127.0.0.1:{port}/probe");
        while (!request.isDone && DateTime.UtcNow - started < TimeSpan.FromSeconds(15)) await Task.Delay(10);

        Assert.True(request.isDone, "the request ended");
        Assert.Equal(expected, request.result);
        Assert.Equal(status, request.responseCode);
        // The error text is empty on success and only then; each failing case must carry some
        // text.
        Assert.Equal(expected == WebResult.Success, request.error.Length == 0);
        if (server == Server.Silent)
        {
            // The limit ends the wait: neither much sooner nor much later.
            var waited = DateTime.UtcNow - started;
            Assert.InRange(waited.TotalSeconds, ShortLimit.TotalSeconds * 0.9, ShortLimit.TotalSeconds + 2);
        }
        listener.Stop();
        // The empty continuation swallows a time-out or a fault of the serving task, so clean-up
        // cannot fail a test whose assertions have passed.
        await serving.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { });
    }

    [Fact]
    public void The_probe_waits_five_seconds_for_an_answer() =>
        Assert.Equal(TimeSpan.FromSeconds(5), new WebRequests(new ServiceSettings()).Timeout);

    /// <summary>
    /// Online and Offline decide the result without asking the address. In Probe mode a file
    /// address and a text that is no address end as connection errors, again before Get returns.
    /// </summary>
    [Theory]
    [InlineData(NetworkBehaviour.Online, "http://127.0.0.1:9/", WebResult.Success)]
    [InlineData(NetworkBehaviour.Offline, "http://127.0.0.1:9/", WebResult.ConnectionError)]
    [InlineData(NetworkBehaviour.Probe, "file:///etc/passwd", WebResult.ConnectionError)]
    [InlineData(NetworkBehaviour.Probe, "not an address", WebResult.ConnectionError)]
    public void Without_a_real_probe_the_answer_is_given_at_once(NetworkBehaviour network, string address, WebResult expected)
    {
        var request = new WebRequests(new ServiceSettings { network = network }).Get(address);
        Assert.True(request.isDone);
        Assert.Equal(expected, request.result);
        // Code that waits on completion must be let through immediately as well, not only code
        // that reads isDone.
        Assert.True(request.completion.condition());
    }

    private static async Task Serve(TcpListener listener, Server server)
    {
        try
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[4096];
            var head = new StringBuilder();
            // A blank line ends an HTTP request head. It may arrive split over several reads, so
            // the whole text gathered so far is searched each time.
            while (!head.ToString().Contains("\r\n\r\n"))
            {
                int n = await stream.ReadAsync(buffer);
                // Zero bytes means that the client closed the connection before finishing its
                // request.
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            string answer = server switch
            {
                Server.Ok => "HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello",
                Server.ServerError => "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
                Server.Garbage => "this is not the web at all\r\n\r\n",
                _ => "",
            };
            if (server == Server.Silent)
            {
                // Holds the connection open and says nothing until the client gives up.
                while (await stream.ReadAsync(buffer) > 0) { }
                return;
            }
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer));
            await stream.FlushAsync();
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // The client hung up first.
        }
    }
}
