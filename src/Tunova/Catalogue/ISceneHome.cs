namespace Tunova.UI;

/// <summary>What a challenge card asks of the home screen that holds it.</summary>
public interface ISceneHome
{
    /// <summary>A card's blurred cover arrived.</summary>
    void LoadDone();

    /// <summary>The card centred in the carousel now.</summary>
    int GetChallengeIndex();
}
