using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.Scenes;

/// <summary>
/// The base of every screen: a view that fills the shell's screen area, built in code by its template and driven by
/// the <see cref="UI.SceneManager"/> on the frame thread: <see cref="Initiated"/> once after it is loaded,
/// <see cref="EnterFrame"/> every frame while it is current, <see cref="Closed"/> when another screen replaces it.
/// </summary>
public abstract class Scene : View
{
    private SceneManager? sceneManager;

    protected Scene(string name = "")
        : base(name) => Stretch();

    /// <summary>The owning manager, set by <see cref="SceneManager.Load"/> just before <see cref="Initiated"/>.</summary>
    public SceneManager SceneManager
    {
        get => sceneManager ?? throw new InvalidOperationException($"{this} has not been loaded by a scene manager");
        internal set => sceneManager = value;
    }

    /// <summary>What the shell shows while this screen is current; read every frame.</summary>
    public virtual SceneFlags Flags => SceneFlags.PlayBGM;

    /// <summary>Called once, right after the screen is loaded, with the arguments of the load.</summary>
    protected internal abstract void Initiated(SceneArguments args);

    /// <summary>Called every frame while this screen is current.</summary>
    /// <param name="elapsedTime">Seconds since the previous frame.</param>
    protected internal abstract void EnterFrame(float elapsedTime);

    /// <summary>Called once when another screen replaces this one (not when it is destroyed by a reload or a return).</summary>
    protected internal abstract void Closed();

    /// <summary>Writes an error line through the manager.</summary>
    public void Assert(AssertType assertType, string? text) => SceneManager.Assert(assertType, text);

    /// <summary>Shows another screen through the manager.</summary>
    public void LoadScene(string path, IDictionary<string, object?>? args) => SceneManager.Load(path, args);
}
