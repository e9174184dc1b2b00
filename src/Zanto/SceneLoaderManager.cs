using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Gui;
using Domora.Engine.Logging;
using Domora.Engine.Maths;
using Domora.Engine.Obfuscation;
using Domora.Engine.Text;

/// <summary>
/// The house logic's scene component. For now it shows the house's name, under the logic's greeting,
/// as text in the 3D scene; the greeting is a protected value that only the dynamic key opens.
/// </summary>
public sealed class SceneLoaderManager : Behaviour
{
    private const string TitleFontKey = "ZantoSans_Demibold";

    private TextElement? _title;
    private string? _greeting;

    /// <summary>The text shown, once the component has started.</summary>
    public string? ShownText => _title?.Text;

    protected override void Start()
    {
        _greeting = OpenGreeting();
        var holder = new GameObject("HouseName");
        holder.Transform.SetParent(Transform);
        // Lying flat just above the ground, readable from the top-down view (the text faces its -z side).
        holder.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        holder.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        _title = holder.AddComponent<TextElement>();
        _title.FontSize = 1.2f;
        _title.Alignment = TextAnchor.MiddleCenter;
        _title.RectSize = new Vector2(24f, 4f);
        FontManager.Instance.SetTextFont(_title, TitleFontKey);
        BridgeAction.Instance.HouseChanged += ShowHouse;
        ShowHouse();
    }

    protected override void OnDestroy() => BridgeAction.Instance.HouseChanged -= ShowHouse;

    private void ShowHouse()
    {
        if (!Alive(_title))
        {
            return;
        }

        var lines = new[] { _greeting, BridgeAction.Instance.HouseName }.Where(l => !string.IsNullOrEmpty(l)).ToArray();
        _title.Text = string.Join("\n", lines);
        Log.Info("[SceneLoaderManager] " + string.Join(" ", lines));
    }

    // A missing or wrong dynamic key must show, but must not stop the scene.
    private static string? OpenGreeting()
    {
        try
        {
            return ObfuscationRuntime.DecryptDynamic(ProtectedValues.Greeting);
        }
        catch (Exception ex)
        {
            Log.Error("[SceneLoaderManager] Cannot open the protected greeting: " + ex.Message);
            return null;
        }
    }
}
