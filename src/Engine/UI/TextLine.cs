using System.Numerics;

namespace CityPatrol.Engine.UI;

/// <summary>
/// One laid-out line: the characters <c>Text.Value[Start..(Start + Length)]</c>, its width, and the offset of its
/// top-left corner from the top-left of the text's rectangle, in reference units, y down.
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Width, Vector2 Offset);
