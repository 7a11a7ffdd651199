namespace Tunova.Engine.Views;

/// <summary>
/// Group settings a view passes down to its whole subtree: alpha multiplies every colour below, a group that is
/// not interactable disables the controls below, and one that does not block raycasts lets pointers through.
/// </summary>
public sealed class CanvasGroup
{
    /// <summary>Alpha multiplied into the subtree, 0..1.</summary>
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
