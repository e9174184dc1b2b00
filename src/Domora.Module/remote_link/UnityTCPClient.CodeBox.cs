using System.Globalization;
using Domora.Engine.Gui;
using Domora.Engine.Maths;

public sealed partial class UnityTCPClient
{
    // The code box in the top-left corner: the code to pair with, and the attempt count while connecting.
    protected override void OnGUI()
    {
        if (!showDebugInfo)
        {
            return;
        }

        Gui.Color = new Color(1f, 1f, 1f, 0.1f);
        Gui.BeginArea(new Rect(10f, 10f, 350f, 100f));
        GuiLayout.BeginVertical(GuiStyle.DefaultBox);
        Gui.Color = Color.White;
        GuiLayout.Space(5f);
        GuiLayout.Label("Code: " + identityCode);
        if (isReconnecting)
        {
            GuiLayout.Label(string.Format(CultureInfo.InvariantCulture, "重连中... 尝试 {0}/{1}", reconnectAttempts, maxReconnectAttempts));
        }

        GuiLayout.EndVertical();
        Gui.EndArea();
    }
}
