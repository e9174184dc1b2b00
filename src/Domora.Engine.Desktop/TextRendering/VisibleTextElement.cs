using System.Numerics;
using Domora.Engine.Rendering;

namespace Domora.Engine.Desktop.TextRendering;

/// <summary>A text element a camera sees: its local-space mesh, its object's transform, and how far along the view it lies.</summary>
internal readonly record struct VisibleTextElement(Mesh Mesh, Matrix4x4 Matrix, float Depth);
