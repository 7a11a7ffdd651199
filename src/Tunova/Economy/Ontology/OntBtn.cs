/*
 * Pointer down and up set isPressed, and Update copies that flag to the target view each frame, so
 * the view changes on the next update rather than inside the pointer event.
 */
using Tunova.Engine.Input;
using Tunova.Engine.Views;

namespace Tunova.UI;

/// <summary>A press-and-hold control: its object shows exactly while it is held.</summary>
public sealed class OntBtn : Image, IPointerHandler
{
    public OntBtn(string name, View ontologyObject)
        : base(name)
    {
        OntologyObject = ontologyObject;
        // Hidden at once, so it does not show before the first Update.
        OntologyObject.SetActive(false);
    }

    public bool isPressed { get; private set; }

    public View OntologyObject { get; }

    void IPointerHandler.OnPointerDown(in PointerEvent e) => isPressed = true;

    void IPointerHandler.OnPointerUp(in PointerEvent e) => isPressed = false;

    void IPointerHandler.OnPointerClick(in PointerEvent e)
    {
    }

    protected override void Update(float elapsedTime)
    {
        base.Update(elapsedTime);
        OntologyObject.SetActive(isPressed);
    }
}
