using System.Net.Http.Headers;
using System.Text;
using PinRally.Engine.Core;

namespace PinRally.Platform.Online;

/// <summary>
/// The HTTP connection to the backend: JSON requests with the session's bearer token, each with a time-out, so
/// a backend that does not answer costs at most that long and then reads as unreachable. Calls are blocking and
/// made from worker threads only; the main thread never waits on them.
/// </summary>
public sealed class BackendClient : IDisposable
{
    /// <summary>How long one request may take before it counts as unreachable.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Longest answer read, in bytes: well above the largest the game asks for (the account's whole cloud store
    /// at its quota). A longer one is a failed request, read no further and kept nowhere.
    /// </summary>
    public const int DefaultMaxResponseBytes = 8 * 1024 * 1024;

    /// <summary>Longest single stored value (a record, a cloud value) the game takes from the backend, in bytes.</summary>
    public const int MaxValueBytes = 256 * 1024;

    private readonly HttpClient _http;
    private volatile string? _token;

    public BackendClient(Uri baseAddress, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        BaseAddress = baseAddress;
        _http = handler == null ? new HttpClient() : new HttpClient(handler);
        _http.Timeout = timeout ?? DefaultTimeout;
        _http.MaxResponseContentBufferSize = DefaultMaxResponseBytes;
    }

    /// <summary>Longest answer this client reads; see <see cref="DefaultMaxResponseBytes"/>.</summary>
    public int MaxResponseBytes { get; init; } = DefaultMaxResponseBytes;

    private volatile Uri _baseAddress = null!;

    /// <summary>The backend's address; it can move once the machine's own server has been found (<see cref="MoveTo"/>).</summary>
    public Uri BaseAddress { get => _baseAddress; private set => _baseAddress = value; }

    /// <summary>Sends every later request to the server at <paramref name="address"/>.</summary>
    public void MoveTo(Uri address)
    {
        if (address == BaseAddress) return;
        Log.Info("Backend - now at " + address);
        BaseAddress = address;
    }

    /// <summary>The session token sent with every request; never written to a log.</summary>
    public string? Token { get => _token; set => _token = value; }

    public bool HasSession => !string.IsNullOrEmpty(_token);

    /// <summary>
    /// Finishes when the server behind the address is up (an in-process server still starting); requests wait
    /// for it, at most one time-out, before they are sent.
    /// </summary>
    public Task? Ready { get; set; }

    /// <summary>The absolute address of a path on the backend (web pages opened in the browser).</summary>
    public string AddressOf(string relativePath) => new Uri(BaseAddress, relativePath).ToString();

    public BackendResponse Get(string path) => Send(HttpMethod.Get, path, null);
    public BackendResponse Post(string path, string? json) => Send(HttpMethod.Post, path, json ?? "{}");
    public BackendResponse Put(string path, string json) => Send(HttpMethod.Put, path, json);
    public BackendResponse Delete(string path) => Send(HttpMethod.Delete, path, null);

    /// <summary>
    /// Writes a record made from the version <paramref name="readVersion"/> of it (0: it was not stored); the
    /// backend refuses it with 409 when the record has been written since.
    /// </summary>
    public BackendResponse Put(string path, string json, long readVersion) => Send(HttpMethod.Put, path, json, readVersion);
    public BackendResponse Delete(string path, long readVersion) => Send(HttpMethod.Delete, path, null, readVersion);

    public BackendResponse Send(HttpMethod method, string path, string? json, long readVersion = 0)
    {
        try
        {
            if (Ready is { IsCompleted: false } ready) ready.Wait(_http.Timeout);
            using var request = new HttpRequestMessage(method, new Uri(BaseAddress, path));
            string? token = _token;
            if (!string.IsNullOrEmpty(token)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            if (readVersion > 0) request.Headers.IfMatch.Add(new EntityTagHeaderValue("\"" + readVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\""));
            using var response = _http.Send(request, HttpCompletionOption.ResponseHeadersRead);
            string? body = CappedAnswer.Read(response, MaxResponseBytes);
            return body == null ? TooLong(method, path) : new BackendResponse((int)response.StatusCode, body, VersionOf(response));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException or AggregateException)
        {
            // Only the method and path: the request's headers hold the session token.
            Log.Warning($"Backend - {method} {path} not answered ({ex.GetType().Name})");
            return BackendResponse.Unreachable;
        }
    }

    // The record version an answer names: its entity tag, a number in quotes.
    private static long VersionOf(HttpResponseMessage response) =>
        response.Headers.ETag is { IsWeak: false } tag && tag.Tag.Length > 2
        && long.TryParse(tag.Tag.AsSpan(1, tag.Tag.Length - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long v) ? v : 0;

    private BackendResponse TooLong(HttpMethod method, string path)
    {
        Log.Warning($"Backend - {method} {path} answered more than {MaxResponseBytes} bytes; taken as not answered");
        return BackendResponse.Unreachable;
    }

    public void Dispose() => _http.Dispose();
}
