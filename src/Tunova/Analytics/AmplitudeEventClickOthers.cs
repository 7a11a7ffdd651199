namespace Tunova.Analytics;

/// <summary>A screen opened or a control used, named by its path ("view.home", "music.tab.level.3", ...).</summary>
public sealed class AmplitudeEventClickOthers : AmplitudeEvent
{
    public AmplitudeEventClickOthers(string path)
    {
        AddProperty("Path", path);
    }

    public override string Name => "CLICK_OTHERS";
}
