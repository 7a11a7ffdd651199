namespace Tunova.Engine.Input;

/// <summary>A view that takes wheel movement and the scrolling keys under the pointer.</summary>
public interface IScrollHandler
{
    /// <param name="notches">Wheel notches; positive moves content towards its start.</param>
    void OnScroll(float notches);

    /// <summary>Up, Down, Page Up, Page Down, Home or End; false when this view does not scroll that way.</summary>
    bool OnScrollKey(Key key);
}
