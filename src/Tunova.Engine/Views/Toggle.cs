namespace Tunova.Engine.Views;

/// <summary>A button that switches <see cref="IsOn"/> on click; its <see cref="Checkmark"/> is shown while on.</summary>
public class Toggle(string name = "") : Button(name)
{
    private bool isOn;

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>A view shown exactly while the toggle is on.</summary>
    public View? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            Checkmark?.SetActive(value);
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/> (for filling a form from settings).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Checkmark?.SetActive(value);
    }

    protected override void OnClicked()
    {
        IsOn = !IsOn;
        base.OnClicked();
    }
}
