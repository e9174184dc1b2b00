using System.Numerics;
using Domora.Engine.Maths;

namespace Domora.Engine.Text;

/// <summary>
/// One icon of a sprite font: its name, the character it stands for (0 when none), its rectangle in
/// the sheet (pixels from the top-left), the advance after it and the offset of its top-left corner
/// from the pen position on the baseline (x right, y up), all in sheet pixels.
/// </summary>
public readonly record struct SpriteGlyph(string Name, int Unicode, Rect Rect, float Advance, Vector2 Bearing);
