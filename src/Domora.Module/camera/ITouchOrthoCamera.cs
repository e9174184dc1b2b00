namespace Zanto.Cameras;

/// <summary>Marks a camera whose distance-or-size values are orthographic sizes.</summary>
public interface ITouchOrthoCamera : ITouchCamera
{
}
