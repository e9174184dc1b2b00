using Newtonsoft.Json.Linq;

namespace Domora.Relay;

/// <summary>
/// Who is connected: one device per code, and the browser pages paired with each code. A code belongs to the device
/// that registered it for as long as that device's connection lives; another device asking for it is refused. Calls a
/// device mirrors while no page is paired with its code wait in the code's backlog for the first page that pairs.
/// </summary>
internal sealed class PairingHub(RelayLog log, RelayOptions options)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, DeviceSession> _devices = new(StringComparer.Ordinal);

    // Each code's pages as an array that is replaced, never changed, so a mirrored call reads it without copying.
    private readonly Dictionary<string, BrowserSession[]> _browsers = new(StringComparer.Ordinal);

    // Only codes held by a live device with no page paired have one, so there are at most as many as devices.
    private readonly Dictionary<string, CallBacklog> _backlogs = new(StringComparer.Ordinal);

    /// <summary>
    /// Makes <paramref name="device"/> the device for <paramref name="code"/>, unless another live device holds it: then
    /// the pages paired with the code are told of the refused attempt, and false is returned.
    /// </summary>
    public async Task<bool> RegisterAsync(string code, DeviceSession device)
    {
        DeviceSession? holder;
        lock (_lock)
        {
            holder = _devices.GetValueOrDefault(code);
            if (holder is null || holder == device)
            {
                if (device.Code is { } old && old != code && _devices.GetValueOrDefault(old) == device)
                {
                    _devices.Remove(old);
                    _backlogs.Remove(old);
                }

                _devices[code] = device;
                device.SetCode(code);
                holder = null;
            }
        }

        if (holder is not null)
        {
            log.Write($"refused device {device.Name} the code {Echo.Cut(code)}: device {holder.Name} holds it");
            await TellAsync(code, JsonFrames.Compact(new JObject
            {
                ["type"] = "register_refused",
                ["code"] = code,
                ["time"] = JsonFrames.NowMilliseconds(),
                ["device"] = device.Name,
                ["holder"] = holder.Name,
            }));
            return false;
        }

        log.Write($"device {device.Name} registered under code {Echo.Cut(code)}");
        await TellAsync(code, DeviceStatus(code, true));
        return true;
    }

    /// <summary>Forgets a device whose connection ended.</summary>
    public async Task RemoveAsync(DeviceSession device)
    {
        var code = device.Code;
        if (code is null)
        {
            return;
        }

        lock (_lock)
        {
            if (_devices.GetValueOrDefault(code) != device)
            {
                return;
            }

            _devices.Remove(code);
            _backlogs.Remove(code);
        }

        await TellAsync(code, DeviceStatus(code, false));
    }

    /// <summary>The device registered under <paramref name="code"/>, or null.</summary>
    public DeviceSession? Device(string code)
    {
        lock (_lock)
        {
            return _devices.GetValueOrDefault(code);
        }
    }

    /// <summary>
    /// Pairs a page with a code, leaving any earlier pairing, and tells it whether a device is there now. The code's
    /// backlog goes to it next, before any later call, and is emptied. Returns how many calls it held.
    /// </summary>
    public int Pair(BrowserSession browser, string code)
    {
        lock (_lock)
        {
            Unpair(browser);
            var online = _devices.ContainsKey(code);
            var kept = 0;

            // Queued without waiting while the lock is held, so no call mirrored meanwhile can overtake them.
            browser.SendNow(JsonFrames.Compact(new JObject { ["type"] = "paired", ["code"] = code, ["deviceOnline"] = online }));
            if (_backlogs.Remove(code, out var backlog))
            {
                var dropped = backlog.Dropped;
                var calls = backlog.Take();
                kept = calls.Length;
                browser.SendNow(JsonFrames.Compact(new JObject
                {
                    ["type"] = "backlog",
                    ["code"] = code,
                    ["calls"] = calls.Length,
                    ["dropped"] = dropped,
                }));
                foreach (var call in calls)
                {
                    browser.SendNow(call);
                }
            }

            _browsers[code] = [.. _browsers.GetValueOrDefault(code) ?? [], browser];
            browser.Code = code;
            return kept;
        }
    }

    /// <summary>Forgets a page whose connection ended.</summary>
    public void Remove(BrowserSession browser)
    {
        lock (_lock)
        {
            Unpair(browser);
        }
    }

    /// <summary>Sends one text message to every page paired with <paramref name="code"/>.</summary>
    public Task TellAsync(string code, string message) => TellAsync(code, new PageMessage(System.Text.Encoding.UTF8.GetBytes(message)));

    /// <summary>Sends one message to every page paired with <paramref name="code"/>; a page that stalls is dropped by its own queue.</summary>
    public async Task TellAsync(string code, PageMessage message)
    {
        BrowserSession[]? pages;
        lock (_lock)
        {
            pages = _browsers.GetValueOrDefault(code);
        }

        foreach (var page in pages ?? [])
        {
            await page.SendAsync(message);
        }
    }

    /// <summary>
    /// Passes a call mirrored by <paramref name="device"/> to the pages paired with its code, or keeps it in the code's
    /// backlog while none is. A device that does not hold its code is not heard.
    /// </summary>
    public async Task MirrorAsync(DeviceSession device, PageMessage call)
    {
        BrowserSession[]? pages;
        lock (_lock)
        {
            if (device.Code is not { } code || _devices.GetValueOrDefault(code) != device)
            {
                return;
            }

            pages = _browsers.GetValueOrDefault(code);
            if (pages is null)
            {
                if (options.BacklogBytes > 0)
                {
                    if (!_backlogs.TryGetValue(code, out var backlog))
                    {
                        _backlogs[code] = backlog = new CallBacklog(options.BacklogBytes);
                    }

                    backlog.Add(call);
                }

                return;
            }
        }

        foreach (var page in pages)
        {
            await page.SendAsync(call);
        }
    }

    private void Unpair(BrowserSession browser)
    {
        if (browser.Code is { } old && _browsers.TryGetValue(old, out var pages))
        {
            var rest = Array.FindAll(pages, page => page != browser);
            if (rest.Length == 0)
            {
                _browsers.Remove(old);
            }
            else
            {
                _browsers[old] = rest;
            }
        }

        browser.Code = null;
    }

    private static string DeviceStatus(string code, bool online) =>
        JsonFrames.Compact(new JObject { ["type"] = "device", ["code"] = code, ["online"] = online });
}
