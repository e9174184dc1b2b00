using System.Numerics;
using Domora.Engine.Core;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Player;

/// <summary>
/// Asks the render features for a few marks once they exist (on the first frame), as the house logic
/// does for a selection: an outlined, highlighted object and a bordered segment on the ground. The
/// window's pipeline creates the features after the scene is built, hence the wait for the first frame.
/// </summary>
internal sealed class StartSceneMarks : Behaviour
{
    private static readonly Vector3[] Segment = [new(-6f, 0.05f, -6f), new(2f, 0.05f, -7f)];

    public MeshRenderer? Outlined { get; set; }

    protected override void Start()
    {
        // A headless run has no pipeline to draw them.
        if (OutlineRenderFeature.Feature is null)
        {
            return;
        }

        if (Outlined is not null)
        {
            OutlineRenderFeature.SetOutline(Outlined.GameObject, new Color(0.1f, 0.95f, 1f, 1f), [Outlined], true, true);
        }

        OutlineRenderFeature.SetLineSegments(this, new Color(0.1f, 0.1f, 0.15f, 1f), new Color(0.2f, 0.9f, 0.5f, 1f), Segment, 30f, true, true);
    }
}
