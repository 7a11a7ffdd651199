namespace Tunova.Engine.Input;

/// <summary>A view that takes wheel movement under the pointer.</summary>
public interface IScrollHandler
{
    /// <param name="notches">Wheel notches; positive moves content towards its start.</param>
    void OnScroll(float notches);
}
