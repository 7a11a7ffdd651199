using Tunova.UI;

namespace Tunova.Tests.Shell;

/// <summary>A test popup that writes its steps into a shared journal; it closes on the back key.</summary>
internal sealed class ProbePopup(string label, List<string> journal, bool hideIndecator = false) : Popup()
{
    public override bool HideIndecator => hideIndecator;

    public override void Show() => journal.Add($"{label} show");

    public void Setup() => journal.Add($"{label} setup");

    public override void OnEscape()
    {
        journal.Add($"{label} escape");
        Close();
    }
}
