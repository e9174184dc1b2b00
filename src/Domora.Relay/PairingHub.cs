using Newtonsoft.Json.Linq;

namespace Domora.Relay;

/// <summary>Who is connected: one device per code, and the browser pages paired with each code.</summary>
internal sealed class PairingHub(RelayLog log)
{
    private readonly Lock _lock = new();
    private readonly Dictionary<string, DeviceSession> _devices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<BrowserSession>> _browsers = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="device"/> the device for <paramref name="code"/>; an earlier one is replaced.</summary>
    public async Task RegisterAsync(string code, DeviceSession device)
    {
        DeviceSession? replaced;
        lock (_lock)
        {
            if (device.Code is not null && device.Code != code && _devices.GetValueOrDefault(device.Code) == device)
            {
                _devices.Remove(device.Code);
            }

            _devices.TryGetValue(code, out replaced);
            _devices[code] = device;
            device.Code = code;
        }

        if (replaced is not null && replaced != device)
        {
            replaced.Code = null;
            log.Write($"device {replaced.Name} was replaced under code {code} by {device.Name}; its frames are no longer forwarded");
        }

        log.Write($"device {device.Name} registered under code {code}");
        await TellAsync(code, DeviceStatus(code, true));
    }

    /// <summary>Forgets a device whose connection ended, unless another device has taken its code since.</summary>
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

    /// <summary>True when <paramref name="device"/> is the current device for its code.</summary>
    public bool IsCurrent(DeviceSession device)
    {
        var code = device.Code;
        return code is not null && Device(code) == device;
    }

    /// <summary>Pairs a page with a code, leaving any earlier pairing; says whether a device is there now.</summary>
    public bool Pair(BrowserSession browser, string code)
    {
        lock (_lock)
        {
            Unpair(browser);
            if (!_browsers.TryGetValue(code, out var set))
            {
                _browsers[code] = set = [];
            }

            set.Add(browser);
            browser.Code = code;
            return _devices.ContainsKey(code);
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

    /// <summary>Sends one message to every page paired with <paramref name="code"/>.</summary>
    public async Task TellAsync(string code, string message)
    {
        BrowserSession[] pages;
        lock (_lock)
        {
            pages = _browsers.TryGetValue(code, out var set) ? [.. set] : [];
        }

        foreach (var page in pages)
        {
            await page.SendAsync(message);
        }
    }

    private void Unpair(BrowserSession browser)
    {
        if (browser.Code is { } old && _browsers.TryGetValue(old, out var set))
        {
            set.Remove(browser);
            if (set.Count == 0)
            {
                _browsers.Remove(old);
            }
        }

        browser.Code = null;
    }

    private static string DeviceStatus(string code, bool online) =>
        JsonFrames.Compact(new JObject { ["type"] = "device", ["code"] = code, ["online"] = online });
}
