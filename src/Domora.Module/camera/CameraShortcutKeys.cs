using Domora.Engine.Core;
using Zanto.Events;

namespace Zanto.Cameras;

/// <summary>
/// Turns the input sampler's reset key into the reset request, so a desktop user can fly the view
/// home. The mode-switch key needs no binding: the mode switcher polls it itself.
/// </summary>
public class CameraShortcutKeys : Behaviour
{
    protected override void Update()
    {
        if (EngineObject.Alive(CameraInputs.Instance) && CameraInputs.Instance.ResetCamera())
        {
            CameraEvents.OnRequestButtonAction?.Invoke(CameraEvents.Action.ResetCameraPositionRotation, true);
        }
    }
}
