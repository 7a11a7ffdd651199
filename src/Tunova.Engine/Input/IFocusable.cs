namespace Tunova.Engine.Input;

/// <summary>A view that takes keyboard focus when pressed (a text input).</summary>
public interface IFocusable
{
    void OnFocusChanged(bool focused);
}
