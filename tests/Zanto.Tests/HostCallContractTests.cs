using System.Reflection;
using Domora.Module.HostCalls;
using Newtonsoft.Json.Linq;

namespace Zanto.Tests;

/// <summary>
/// The module's call table against the house logic it forwards to: a logic method renamed, or given
/// another argument, fails here instead of losing its calls at run time.
/// </summary>
public sealed class HostCallContractTests
{
    public static TheoryData<string> ForwardedNames => new(HostCallTable.Inbound.Where(call => call.LogicMethod is not null).Select(call => call.Name));

    [Theory]
    [MemberData(nameof(ForwardedNames))]
    public void EachForwardedCallNamesOnePublicLogicMethodThatTakesWhatItsRuleHandsIt(string name)
    {
        var row = HostCallTable.FindInbound(name)!;

        var methods = typeof(BridgeAction).GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == row.LogicMethod).ToList();

        var method = Assert.Single(methods);
        var parameters = method.GetParameters();
        switch (row.Rule)
        {
            case ForwardRule.WithoutArguments:
                Assert.Empty(parameters);
                break;
            case ForwardRule.IfParsed or ForwardRule.Always:
                var parameter = Assert.Single(parameters);
                Assert.Equal(typeof(JObject), parameter.ParameterType);
                // A call forwarded always may bring null: the method must say it takes one.
                var nullable = new NullabilityInfoContext().Create(parameter).WriteState == NullabilityState.Nullable;
                Assert.Equal(row.Rule == ForwardRule.Always, nullable);
                break;
            default:
                Assert.Fail($"{name} forwards to {row.LogicMethod} under the rule {row.Rule}");
                break;
        }
    }

    [Fact]
    public void EveryPublicMethodOfTheLogicIsReachedByAnInboundCall()
    {
        var logicMethods = typeof(BridgeAction).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(method => !method.IsSpecialName)
            .Select(method => method.Name)
            .Order(StringComparer.Ordinal);

        var forwarded = HostCallTable.Inbound.Where(call => call.LogicMethod is not null).Select(call => call.LogicMethod!).Order(StringComparer.Ordinal);
        Assert.Equal(forwarded, logicMethods);
    }

    /// <summary>The table's example, handed over as the registry hands it, is one the logic takes on the sample house.</summary>
    [Theory]
    [MemberData(nameof(ForwardedNames))]
    public void EachInboundExampleIsTakenByTheLogicWithoutAWarning(string name)
    {
        var row = HostCallTable.FindInbound(name)!;
        using var w = new HouseWorld(HouseWorld.SampleHouse());
        var method = typeof(BridgeAction).GetMethod(row.LogicMethod!)!;
        object?[] arguments = row.Rule == ForwardRule.WithoutArguments ? [] : [UnityMethodRegistry.ProcessParameter(row.Example)];

        method.Invoke(w.Logic, arguments);
        w.Host.Step();

        Assert.Contains(w.Host.Log!.Messages, line => line.StartsWith($"[BridgeAction] {row.LogicMethod}: ", StringComparison.Ordinal));
        Assert.Empty(w.LogicWarnings);
    }
}
