using Tunova.Engine.Resources;
using Tunova.Engine.Views;
using Tunova.Scenes;

namespace Tunova.UI;

/// <summary>
/// The root of all popups: popups stack in child order (the last drawn on top) with the <see cref="Blinder"/> kept
/// just under the topmost one. The static members act on <see cref="Singleton"/>. Frame thread only.
/// </summary>
public sealed class PopupManager : View
{
    private readonly ResourceRegistry resources;
    private readonly SceneManager sceneManager;

    /// <param name="resources">Where popup templates are found by path.</param>
    /// <param name="sceneManager">Told of a missing template and of the topmost popup's wish to hide the status bar.</param>
    public PopupManager(ResourceRegistry resources, SceneManager sceneManager)
        : base("PopupManager")
    {
        this.resources = resources;
        this.sceneManager = sceneManager;
        Stretch();
        Blinder = Add(new Image("Blinder") { Color = ShellTheme.BLINDER });
        Blinder.Stretch();
        Blinder.SetActive(false);
        Singleton = this;
        LastID = -1;
    }

    public static PopupManager? Singleton { get => GameServices.Current.Shell.Popups; private set => GameServices.Current.Shell.Popups = value; }

    /// <summary>The instance identifier of the topmost popup, or −1 when none is open.</summary>
    public static int LastID { get => GameServices.Current.Shell.LastPopupID; private set => GameServices.Current.Shell.LastPopupID = value; }

    /// <summary>The full-screen dimming layer under the topmost popup; it catches the clicks meant for what lies below.</summary>
    public Image Blinder { get; }

    /// <summary>
    /// Opens the popup stored at <paramref name="path"/> on top of the others and runs its creation step
    /// (<see cref="Popup.Show"/>); the caller then runs its Setup. A path without a popup of kind
    /// <typeparamref name="T"/> logs the error and gives null.
    /// </summary>
    public static T? Show<T>(string path) where T : Popup
    {
        if (Singleton is not { } manager)
        {
            return null;
        }
        if (!manager.resources.TryLoad<T>(path, out var popup, out _))
        {
            manager.sceneManager.Assert(AssertType.SceneNotFound, path);
            return null;
        }
        popup.Name = path[(path.LastIndexOf('/') + 1)..];
        popup.SetParent(manager);
        popup.Create();
        return popup;
    }

    /// <summary>Whether a popup of kind <typeparamref name="T"/> is open.</summary>
    public static bool Contains<T>() where T : Popup
    {
        if (Singleton is not { } manager)
        {
            return false;
        }
        foreach (var child in manager.Children)
        {
            if (child is T)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The number of open popups (closed ones count until their next frame step removes them).</summary>
    public static int Count() => Singleton is { } manager ? manager.ChildCount - 1 : 0;

    /// <summary>Destroys every open popup at once, with no close step and no callbacks.</summary>
    public static void CloseAll()
    {
        if (Singleton is not { } manager)
        {
            return;
        }
        foreach (var child in manager.Children.ToArray())
        {
            if (child is Popup)
            {
                child.Destroy();
            }
        }
    }

    /// <summary>The popup root step: the blinder under the topmost popup, and that popup's wishes passed on.</summary>
    protected override void Update(float elapsedTime)
    {
        var count = ChildCount - 1;
        Blinder.SetActive(count > 0);
        Blinder.SiblingIndex = ChildCount - 2;
        if (count > 0 && GetChild(ChildCount - 1) is Popup top)
        {
            SceneManager.HideIndecator.Value = top.HideIndecator;
            LastID = top.InstanceId;
        }
        else
        {
            SceneManager.HideIndecator.Value = false;
            LastID = -1;
        }
    }
}
