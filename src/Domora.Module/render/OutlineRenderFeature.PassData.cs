using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

public sealed partial class OutlineRenderFeature
{
    /// <summary>
    /// One drawing entry, keyed by its owner's identity. The arrays are the caller's own, read again
    /// every frame, so changes the caller makes in place show in the next frame.
    /// </summary>
    public sealed class PassData
    {
        public object owner = null!;
        public MeshRenderer?[]? renderers;
        public Vector3[]? positions;
        public bool enableOutline;
        public bool enableHighlight;
        public Color outlineColor;
        public Color highlightColor;
        public float outlineWidth;

        /// <summary>Made from the outline shader for this entry alone; null when no shader was configured.</summary>
        public Material? material;
    }
}
