using System.Text;

namespace PinRally.Platform.Online;

/// <summary>
/// Reads an HTTP answer's body up to a cap: an answer declared longer is not read at all, and one that runs on
/// past the cap is read no further, so a wrong or hostile server costs the cap and no more. Every HTTP read the
/// game makes goes through here.
/// </summary>
public static class CappedAnswer
{
    private const int Chunk = 16 * 1024;

    /// <summary>The body as UTF-8 text, or null when it is (or is declared) longer than <paramref name="maxBytes"/>.</summary>
    public static string? Read(HttpResponseMessage response, int maxBytes)
    {
        if (response.Content.Headers.ContentLength > maxBytes) return null;
        using var stream = response.Content.ReadAsStream();
        using var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(Chunk, maxBytes + 1)];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <inheritdoc cref="Read"/>
    public static async Task<string?> ReadAsync(HttpResponseMessage response, int maxBytes, CancellationToken cancel)
    {
        if (response.Content.Headers.ContentLength > maxBytes) return null;
        using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(Chunk, maxBytes + 1)];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
