namespace Tunova.Scenes;

/// <summary>The kind of an error line written by <see cref="Tunova.UI.SceneManager.Assert"/>.</summary>
public enum AssertType
{
    SceneNotFound = 0,
    ControlNotFound = 1,
    ArgumentInvalid = 2,
    Deprecated = 3,
    ExceptionOccured = 4,
}
