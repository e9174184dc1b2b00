using Newtonsoft.Json.Linq;

namespace Domora.Module.Tests.Bridge;

/// <summary>Logic whose author got parts of the contract wrong, to see each mistake cost only its own calls.</summary>
public class PartialLogicBase
{
    public List<string> Calls { get; } = new();

    // Inherited public methods are part of the contract too.
    public void SaveBtnClicked() => Calls.Add(nameof(SaveBtnClicked));
}

public sealed class PartialLogic : PartialLogicBase
{
    public static PartialLogic Instance { get; } = new();

    public void UpdateDeviceState(JObject data) => Calls.Add(nameof(UpdateDeviceState));

    // No UpdateRegion at all.

    public void UpdateSetting(JObject data) => Calls.Add(nameof(UpdateSetting));

    public void UpdateSetting(JObject data, int version) => Calls.Add(nameof(UpdateSetting) + version);

    public void WholeHouseEnter(JObject data) => Calls.Add(nameof(WholeHouseEnter));

    public void ChangeTab(JObject data) => throw new InvalidOperationException("tab refused");
}

public sealed class LogicWithoutInstance
{
    public void UpdateDeviceState(JObject data)
    {
    }
}

public sealed class LogicWithFailingInstance
{
    public static object Instance => throw new InvalidOperationException("logic not ready");
}
