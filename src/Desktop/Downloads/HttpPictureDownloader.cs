using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Downloads;

/// <summary>
/// Downloads pictures over http and https, the careful way, since the addresses come from other
/// players: the address is checked before any request; every host name is resolved by us and each
/// of its addresses checked just before connecting (so a name cannot point somewhere else between
/// the check and the connection); redirects are followed by hand, a few at most, each checked the
/// same way; the body is read up to a cap; and only PNG and JPEG pictures of a capped size are
/// decoded. Each download runs on the thread pool and finishes its <see cref="PictureDownload"/>.
/// </summary>
public sealed class HttpPictureDownloader : IPictureDownloader, IDisposable
{
    private static readonly HttpRequestOptionsKey<PictureRequest> RulesKey = new("Wobblepot.PictureRules");

    private readonly PictureLimits _limits;
    // Two pools: a connection opened where local hosts are allowed is never reused by a request where they are not.
    private readonly HttpClient _strict;
    private readonly HttpClient _local;
    private readonly CancellationTokenSource _closing = new();
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> _resolve;

    /// <param name="limits">The caps; the usual ones when null.</param>
    /// <param name="allowLocalHosts">Lets every address reach local hosts (a player's own network, tests on loopback).</param>
    /// <param name="resolveHost">Looks up a host name's addresses; the system's name service when null.</param>
    public HttpPictureDownloader(PictureLimits? limits = null, bool allowLocalHosts = false,
        Func<string, CancellationToken, Task<IPAddress[]>>? resolveHost = null)
    {
        _limits = limits ?? new PictureLimits();
        AllowLocalHosts = allowLocalHosts;
        _resolve = resolveHost ?? Dns.GetHostAddressesAsync;
        _strict = CreateClient();
        _local = CreateClient();
    }

    public bool AllowLocalHosts { get; }

    private HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            // A proxy would make the connection checks look at the proxy instead of the host.
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectCallback = ConnectCheckedAsync,
            PooledConnectionLifetime = TimeSpan.FromMinutes(1),
            MaxResponseHeadersLength = 64,
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Wobblepot", "1.0"));
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/png"));
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("image/jpeg"));
        return client;
    }

    public PictureDownload Download(PictureRequest request)
    {
        var rules = AllowLocalHosts ? request with { AllowLocalHosts = true } : request;
        if (PictureAddress.WhyRefused(request.Address, rules, out var uri) is { } why)
            return PictureDownload.Refused(request.Address, why);
        var download = new PictureDownload(request.Address);
        _ = Task.Run(() => RunAsync(download, uri, rules));
        return download;
    }

    private async Task RunAsync(PictureDownload download, Uri uri, PictureRequest rules)
    {
        CancellationTokenSource time;
        try { time = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token); }
        catch (ObjectDisposedException)
        {
            download.Fail("the game is closing", DownloadProblem.Unavailable);
            return;
        }
        using var _ = time;
        time.CancelAfter(_limits.MaxTime);
        var client = rules.LocalHostsAllowed ? _local : _strict;
        try
        {
            for (var redirects = 0; ; redirects++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                message.Options.Set(RulesKey, rules);
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, time.Token);
                if (IsRedirect(response.StatusCode))
                {
                    if (redirects >= _limits.MaxRedirects)
                    {
                        download.Refuse($"more than {_limits.MaxRedirects} redirects", DownloadProblem.TooManyRedirects);
                        return;
                    }
                    if (response.Headers.Location is not { } location)
                    {
                        download.Fail($"redirect {(int)response.StatusCode} without a location", DownloadProblem.ServerAnswer);
                        return;
                    }
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (PictureAddress.WhyRefused(next.OriginalString, rules, out uri) is { } why)
                    {
                        download.Refuse("redirected: " + why.Reason, why.Problem);
                        return;
                    }
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    download.Fail($"the server answered {(int)response.StatusCode}", DownloadProblem.ServerAnswer);
                    return;
                }
                if (response.Content.Headers.ContentLength > _limits.MaxBytes)
                {
                    download.Refuse(TooLarge(), DownloadProblem.TooLarge);
                    return;
                }
                var bytes = await ReadCappedAsync(response, time.Token);
                if (bytes is null)
                {
                    download.Refuse(TooLarge(), DownloadProblem.TooLarge);
                    return;
                }
                await DecodeAsync(bytes, download);
                return;
            }
        }
        catch (OperationCanceledException) when (time.IsCancellationRequested)
        {
            download.Fail(_closing.IsCancellationRequested ? "the game is closing" : $"took longer than {_limits.MaxTime.TotalSeconds:0.##} s", DownloadProblem.TimedOut);
        }
        catch (Exception e) when (FindRefusal(e) is { } refusal)
        {
            download.Refuse(refusal.Reason, refusal.Problem);
        }
        catch (Exception e)
        {
            download.Fail(e.GetBaseException().Message, DownloadProblem.Network);
        }
    }

    // The decode runs on a worker of its own and is waited for a while at most: past it the
    // download fails, and whatever the worker still does finishes nothing (a download ends once).
    private async Task DecodeAsync(byte[] bytes, PictureDownload download)
    {
        var work = Task.Factory.StartNew(() => PictureDecoder.Decode(bytes, _limits, download),
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try { await work.WaitAsync(_limits.MaxDecodeTime, _closing.Token); }
        catch (TimeoutException)
        {
            download.Fail($"decoding took longer than {_limits.MaxDecodeTime.TotalSeconds:0.##} s", DownloadProblem.BrokenPicture);
        }
    }

    private string TooLarge() => $"larger than {_limits.MaxBytes / 1024} KB";

    private static bool IsRedirect(HttpStatusCode code) =>
        code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther
            or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    /// <summary>The body, or null once it runs past the byte cap.</summary>
    private async Task<byte[]?> ReadCappedAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cancel);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await body.ReadAsync(buffer, cancel);
            if (read == 0) return kept.ToArray();
            if (kept.Length + read > _limits.MaxBytes) return null;
            kept.Write(buffer, 0, read);
        }
    }

    private static AddressRefusal? FindRefusal(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
            if (e is RefusedException r) return r.Refusal;
        return null;
    }

    /// <summary>Resolves the host ourselves, refuses it if any of its addresses is not allowed, and connects to a checked one.</summary>
    private async ValueTask<Stream> ConnectCheckedAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var rules = context.InitialRequestMessage.Options.TryGetValue(RulesKey, out var r) ? r : new PictureRequest("", FromOtherPlayer: true);
        var host = context.DnsEndPoint.Host;
        var addresses = IPAddress.TryParse(host.Trim('[', ']'), out var literal)
            ? [literal]
            : await _resolve(host, cancel);
        if (addresses.Length == 0) throw new HttpRequestException($"no address for {host}");
        foreach (var address in addresses)
            if (PictureAddress.WhyRefused(HostRules.Classify(address), rules) is { } why)
                throw new RefusedException(why with { Reason = $"{host} leads to {why.Reason}" });
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(addresses, context.DnsEndPoint.Port, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _strict.Dispose();
        _local.Dispose();
        _closing.Dispose();
    }
}
