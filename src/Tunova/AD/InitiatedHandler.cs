namespace Tunova.AD;

/// <summary>Told whether the video-advert network started, once <see cref="ADHelper.Initiate"/> has tried.</summary>
public delegate void InitiatedHandler(bool succeed);
