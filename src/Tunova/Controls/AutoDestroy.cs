using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A part that exists only while a view is being put together (a layout guide, a sample text): it destroys
/// itself, children included, in its first frame step, before anything is laid out or drawn.
/// </summary>
public class AutoDestroy(string name = "") : View(name)
{
    protected override void Update(float elapsedTime) => Destroy();
}
