/*
 * Adds no properties itself, so the name alone tells the event.
 */
namespace Tunova.Analytics;

public sealed class AmplitudeEventFinishTutorial1 : AmplitudeEvent
{
    public override string Name => "FINISH_TUTORIAL_PART_1";
}
