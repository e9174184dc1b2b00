using Domora.Engine.Core;
using Domora.Engine.Input;
using Domora.Engine.Logging;

namespace Domora.Player;

/// <summary>F6 connects the relay link afresh, with a new retry budget: a relay started after the link gave up is reached without a restart.</summary>
internal sealed class RelayLinkKey : Behaviour
{
    public const int F6 = KeyCodes.F1 + 5;

    protected override void Update()
    {
        if (!World.Current.Input.GetKeyDown(F6))
        {
            return;
        }

        if (UnityTCPClient.Instance is not { IsActiveAndEnabled: true } client)
        {
            Log.Info("[RelayLinkKey] the relay link is switched off (--no-relay)");
            return;
        }

        Log.Info($"[RelayLinkKey] connecting to the relay at {client.serverIP}:{client.serverPort}");
        client.ConnectAfresh();
    }
}
