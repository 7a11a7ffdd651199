namespace Tunova.Analytics;

/// <summary>The tutorial track completed, with its score.</summary>
public sealed class AmplitudeEventFinishTutorial2 : AmplitudeEvent
{
    public AmplitudeEventFinishTutorial2(double clearScore)
    {
        AddProperty("ClearScore", clearScore);
    }

    public override string Name => "FINISH_TUTORIAL_PART_2";
}
