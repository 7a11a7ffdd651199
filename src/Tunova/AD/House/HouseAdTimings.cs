namespace Tunova.AD;

/// <summary>The pace of the house adverts, in seconds of the frame clock.</summary>
/// <param name="LoadDelay">From a load request to the advert being ready, as a network fetch would take.</param>
/// <param name="Countdown">How long a rewarded advert or a video runs before it counts as watched.</param>
public sealed record HouseAdTimings(float LoadDelay = 1f, float Countdown = 5f);
