using System.Globalization;
using StationKeeper.Engine.Container;
using StationKeeper.Engine.Diagnostics;
using StationKeeper.Engine.Scene;
using StationKeeper.Game.Config;
using StationKeeper.Game.Core;

namespace StationKeeper.Game.Systems;

/// <summary>
/// Asks the configured web host for its clock and tells whether the network answered. The answer comes
/// back on the game thread through <see cref="Connected"/>; <see cref="ServerTime"/> keeps running with
/// the frame time between checks.
/// </summary>
public sealed class ConnectionSystem : BaseView, ITickableSystem
{
    /// <summary>The pattern of a web response's "date" header.</summary>
    public const string DATE_PATTERN = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";
    public const double REQUEST_TIMEOUT_SECONDS = 10;

    [Inject] private ProjectSettings _projectSettings = null!;
    [Inject] private World _world = null!;
    // Absent in the game, which uses the platform's own; tests give one that answers without a network.
    [Inject(Optional = true)] private HttpMessageHandler? _handler = null;
    private HttpClient? _client;

    /// <summary>Raised with whether the host answered a connection check.</summary>
    public event Action<bool>? Connected;

    /// <summary>The host's clock as local time; the zero date until a check with time has succeeded.</summary>
    public DateTime ServerTime { get; private set; }

    /// <summary>Requests sent so far.</summary>
    public int RequestsSent { get; private set; }

    /// <summary>Starts one request to the host; the answer arrives through <see cref="Connected"/>.</summary>
    public void RunCheckConnection(bool setTime)
    {
        var host = _projectSettings.Host;
        if (string.IsNullOrWhiteSpace(host))
        {
            Connected?.Invoke(false);
            return;
        }
        if (!Uri.TryCreate(host, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"The connection host '{host}' is not a web address (http or https)");
            Connected?.Invoke(false);
            return;
        }
        RequestsSent++;
        _ = RequestAsync(uri, setTime);
    }

    private async Task RequestAsync(Uri uri, bool setTime)
    {
        var answered = false;
        string? date = null;
        HttpResponseMessage? response = null;
        try
        {
            response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            answered = true;
            if (response.Headers.NonValidated.TryGetValues("date", out var values)) date = values.ToString();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or InvalidOperationException or IOException)
        {
            // Refused, timed out, name not found: no answer from the host.
        }
        finally
        {
            response?.Dispose();
        }
        _world.MainThread.Post(() => Finish(answered, setTime, date));
    }

    private void Finish(bool answered, bool setTime, string? date)
    {
        if (!answered)
        {
            Connected?.Invoke(false);
            return;
        }
        if (setTime)
        {
            if (!TryParseDate(date, out var utc))
            {
                Log.Warning($"The connection host's date header '{date}' does not match \"{DATE_PATTERN}\": server time unchanged");
                Connected?.Invoke(false);
                return;
            }
            ServerTime = utc.ToLocalTime();
        }
        Connected?.Invoke(true);
    }

    /// <summary>Reads a "date" header text as universal time.</summary>
    public static bool TryParseDate(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, DATE_PATTERN, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    private HttpClient Client => _client ??= new HttpClient(_handler ?? new SocketsHttpHandler(), disposeHandler: _handler is null)
    {
        Timeout = TimeSpan.FromSeconds(REQUEST_TIMEOUT_SECONDS),
    };

    /// <summary>Keeps the server clock running with the game's frame time.</summary>
    public void Tick(float deltaTime)
    {
        if (deltaTime > 0f && ServerTime < DateTime.MaxValue.AddDays(-1)) ServerTime = ServerTime.AddSeconds(deltaTime);
    }

    public override void OnDestroy()
    {
        _client?.Dispose();
        _client = null;
    }
}
