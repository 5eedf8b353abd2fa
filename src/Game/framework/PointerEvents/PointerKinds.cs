namespace Quenzar;

/// <summary>Groups of event kinds the connectors and penetraters pass on.</summary>
internal static class PointerKinds
{
    public static bool IsClick(PointerEventKind kind) =>
        kind is PointerEventKind.PointerDown or PointerEventKind.PointerUp or PointerEventKind.PointerClick;

    public static bool IsDrag(PointerEventKind kind) =>
        kind is PointerEventKind.BeginDrag or PointerEventKind.Drag or PointerEventKind.EndDrag;
}
