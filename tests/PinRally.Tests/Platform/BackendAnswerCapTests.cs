/*
 * Feeds the game's backend client answers longer than it accepts and checks that it gives up early
 * instead of reading on. No server runs: a stub handler is plugged into the client and returns
 * status 200 with a body each test builds. Two tests use a counting stream to see how far the
 * client read, one without and one with a declared length. The third goes a layer higher, where
 * the HTTP database has to fall back on its SQLite mirror.
 */
using System.Net;
using System.Text;
using PinRally.Platform.Online;
using PinRally.Platform.Storage;

namespace PinRally.Tests.Platform;

/// <summary>A backend that answers too much: the game reads up to its cap, counts the request as failed and keeps its own copy.</summary>
public class BackendAnswerCapTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-cap-" + Guid.NewGuid().ToString("N"));

    public BackendAnswerCapTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // SQLite connection pooling can hold the database file open after use, which on some
        // systems would make the folder delete fail, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A stream of as many bytes as asked for, counting what was read of it.</summary>
    private sealed class CountingStream(long length) : Stream
    {
        public long Served;
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Gives the smaller of what is asked for and what is left. Once Served equals length
            // this is 0, which a stream reader takes as the end.
            int n = (int)Math.Min(count, length - Served);
            Array.Fill(buffer, (byte)'x', offset, n);
            Served += n;
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    private sealed class Answering(Func<HttpContent> body) : HttpMessageHandler
    {
        /// <summary>
        /// Both the blocking and the async path are overridden because the base class's Send throws
        /// NotSupportedException; SendAsync reuses it, so either way gives the same answer.
        /// </summary>
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) =>
            new(HttpStatusCode.OK) { Content = body() };
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(Send(request, cancellationToken));
    }

    [Fact]
    public void An_endless_answer_is_read_to_the_cap_and_taken_as_not_answered()
    {
        var stream = new CountingStream(200L * 1024 * 1024);
        using var client = new BackendClient(new Uri("http://backend.test/"), handler: new Answering(() => new StreamContent(stream)));
        var r = client.Get("api/db/DATA_PROFILE/u1");
        Assert.False(r.Reached);
        // The margin of 128 KB leaves room for buffered reads that pass the cap before the client
        // stops.
        Assert.True(stream.Served <= BackendClient.DefaultMaxResponseBytes + 128 * 1024, $"read {stream.Served} bytes");
    }

    [Fact]
    public void An_answer_declared_too_long_is_not_read_at_all()
    {
        var stream = new CountingStream(200L * 1024 * 1024);
        using var client = new BackendClient(new Uri("http://backend.test/"), handler: new Answering(() =>
        {
            var c = new StreamContent(stream);
            // The stream can't seek, so StreamContent has no length of its own to declare. Setting
            // the header lets the client refuse on the number alone, hence zero bytes served.
            c.Headers.ContentLength = 200L * 1024 * 1024;
            return c;
        }));
        Assert.False(client.Get("api/config").Reached);
        Assert.Equal(0, stream.Served);
    }

    [Fact]
    public async Task A_record_longer_than_any_the_game_writes_gives_way_to_the_local_copy()
    {
        // Still valid JSON, a quoted string, so only its size can rule it out: with the two quotes
        // it is 12 bytes over MaxValueBytes.
        string huge = "\"" + new string('x', BackendClient.MaxValueBytes + 10) + "\"";
        using var client = new BackendClient(new Uri("http://backend.test/"), handler: new Answering(() => new StringContent(huge, Encoding.UTF8)));
        var mirror = new SqliteRealtimeDatabase(Path.Combine(_dir, "mirror.db"));
        var db = new HttpRealtimeDatabase(client, mirror);
        // Written straight to the mirror, past the HTTP database, so this value can only come back
        // from the local copy.
        mirror.SetJson("DATA_PROFILE/u1", "{\"m_sName\":\"mine\"}");
        var got = new TaskCompletionSource<string?>();
        db.GetJson("DATA_PROFILE/u1", v => got.TrySetResult(v));
        Assert.Equal("{\"m_sName\":\"mine\"}", await got.Task.WaitAsync(TimeSpan.FromSeconds(15)));
    }
}
