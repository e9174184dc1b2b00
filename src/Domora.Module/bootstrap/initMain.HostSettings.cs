using System.Numerics;
using Domora.Engine.Logging;
using Domora.Engine.Platform;
using NativeMethod;
using Newtonsoft.Json.Linq;

// The two settings of the host's InitData that the bootstrap applies before the logic sees them:
// the debug switch and the screen orientation.
public partial class initMain
{
    /// <summary>
    /// Applies "settings"."showDebug" (or "ShowDebug" when that is absent) from the InitData parameter;
    /// anything but true also switches the remote link client off. Failures are logged.
    /// </summary>
    public void SetShowDebug(string parameter)
    {
        try
        {
            var settingsToken = BridgeJson.ParseObject(parameter)["settings"];
            if (settingsToken is null)
            {
                return;
            }

            var settings = settingsToken as JObject
                ?? throw new InvalidOperationException($"\"settings\" is {settingsToken.Type}, not an object");
            var member = settings["showDebug"] ?? settings["ShowDebug"];
            if (member is null)
            {
                closeWebBridge();
                throw new InvalidOperationException("\"settings\" has neither \"showDebug\" nor \"ShowDebug\"");
            }

            if (member.Type == JTokenType.Boolean)
            {
                showDebug = (bool)member;
                if (!showDebug)
                {
                    closeWebBridge();
                }

                return;
            }

            closeWebBridge();
            Log.Warning($"[initMain] SetShowDebug 参数类型不匹配: {member.Type}");
        }
        catch (Exception ex)
        {
            Log.Error($"[initMain] SetShowDebug 处理时发生错误: {Describe(ex)}");
        }

        // Switches the relay client off; its connection is left as it is.
        static void closeWebBridge()
        {
            var client = FindObjectOfType<RemoteLinkClient>();
            if (client is not null)
            {
                client.Enabled = false;
            }
        }
    }

    /// <summary>
    /// Applies "settings"."isPadStyle" from the InitData parameter: a pad layout turns the screen to
    /// landscape, a phone layout to portrait. Unreadable values leave the orientation alone.
    /// </summary>
    public void ProcessScreenOrientation(string? parameterJson)
    {
        if (string.IsNullOrEmpty(parameterJson))
        {
            Log.Warning("[initMain] ProcessScreenOrientation: 参数为空");
            return;
        }

        try
        {
            if (BridgeJson.ParseObject(parameterJson)["settings"] is not JObject settings)
            {
                return;
            }

            var isPadStyle = settings["isPadStyle"];
            Log.Info("[initMain] 提前设置屏幕旋转参数 isPadStyle: " + isPadStyle);
            if (isPadStyle is null)
            {
                return;
            }

            var landscape = ReadPadStyle(isPadStyle);
            if (landscape is null)
            {
                Log.Warning("[initMain] isPadStyle 参数无法解析: " + EchoedValue.Cut(isPadStyle.ToString()));
                return;
            }

            if (landscape.Value)
            {
                Log.Info("[initMain] 设置Unity屏幕方向为横屏");
                Screen.Orientation = ScreenOrientation.LandscapeLeft;
                Screen.AutorotateToLandscapeLeft = true;
                Screen.AutorotateToLandscapeRight = true;
                Screen.AutorotateToPortrait = false;
                Screen.AutorotateToPortraitUpsideDown = false;
            }
            else
            {
                Log.Info("[initMain] 设置Unity屏幕方向为竖屏");
                Screen.Orientation = ScreenOrientation.Portrait;
                Screen.AutorotateToPortrait = true;
                Screen.AutorotateToLandscapeLeft = false;
                Screen.AutorotateToLandscapeRight = false;
                Screen.AutorotateToPortraitUpsideDown = false;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"[initMain] ProcessScreenOrientation 处理屏幕方向时发生错误: {Describe(ex)}");
        }
    }

    // A host's parameter that does not fit is the host's mistake, not the module's: its kind and
    // message on one line tell it, where a stack trace would only bury the line.
    private static string Describe(Exception ex) =>
        ex.GetType().FullName + ": " + ex.Message.ReplaceLineEndings(" ");

    // True for landscape, false for portrait, null when the value cannot be read.
    private static bool? ReadPadStyle(JToken value)
    {
        switch (value.Type)
        {
            case JTokenType.Integer:
                return ((JValue)value).Value is BigInteger big ? !big.IsZero : (long)value != 0;
            case JTokenType.Boolean:
                return (bool)value;
            case JTokenType.String:
                var text = ((string)value!).Trim();
                if (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1")
                {
                    return true;
                }

                if (text.Equals("false", StringComparison.OrdinalIgnoreCase) || text == "0")
                {
                    return false;
                }

                return null;
            default:
                return null;
        }
    }
}
