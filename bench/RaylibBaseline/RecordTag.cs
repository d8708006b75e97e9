namespace CityPatrol.RaylibBaseline;

/// <summary>The kinds of record in a frame recording (written by the window benchmark, replayed by the bare program).</summary>
internal enum RecordTag : byte
{
    Mesh = 1,
    Texture,
    Font,
    StaticChunks,
    BeginFrame,
    BeginPass,
    Object,
    EndPass,
    UiBegin,
    UiColor,
    UiVertex,
    UiEnd,
    UiCheckBatchLimit,
    UiMaskBegin,
    UiMaskEnd,
    UiText,
    EndFrame,
}
