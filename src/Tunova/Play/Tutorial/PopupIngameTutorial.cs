using System.Numerics;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Animation;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.Scenes;
using Tunova.UI;
using Tunova.UI.Controls;

namespace Tunova.Guides;

/// <summary>
/// "popup/ingametutorial": the animated walkthrough of the play screen for a new player. It stops at every page;
/// next moves forwards, previous backwards at triple speed (not beyond the first page), skip jumps to the end.
/// At the last page next opens "popup/alertTutorial" and, when that closes, runs the opener's callback (the
/// tutorial play) and closes. The back key closes it without the callback.
/// </summary>
public sealed class PopupIngameTutorial : Popup
{
    public const string PATH = "popup/ingametutorial";

    public const string ALERT_PATH = "popup/alertTutorial";

    public const string SPEED = "speed";

    private const float ARROW_WOBBLE = 10;

    // Clicks made while a page changes, run in order at the stops that follow: none is lost.
    private readonly Queue<Action> pending = new();
    private Action? callback;
    private bool isFirst = true;
    private bool isLast;
    private bool f = true;
    private bool g;

    public PopupIngameTutorial()
        : base("ingametutorial")
    {
        hideIndecator = true;
        // Opaque: the screen behind would show its texts through the walkthrough's.
        Add(new Image("Background") { Color = new Color(0.05f, 0.05f, 0.08f, 1f) }).Stretch();
        Animator = Add(new Animator("Animator") { SpeedParameter = SPEED });
        Animator.Stretch();
        ButtonPrev = NavButton("ButtonPrev", new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 40), "");
        var prev = ButtonPrev.Add(new Text("Prev") { Value = "◀", FontSize = 40, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        prev.Stretch();
        ButtonNext = NavButton("ButtonNext", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 40), "");
        Next = ButtonNext.Add(new Text("Next") { Value = "▶", FontSize = 40, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        Next.Stretch();
        ButtonSkip = NavButton("ButtonSkip", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), "");
    }

    /// <summary>Plays the walkthrough; steered only by its "speed" parameter.</summary>
    public Animator Animator { get; }

    public SoundButton ButtonNext { get; }

    public SoundButton ButtonPrev { get; }

    public SoundButton ButtonSkip { get; }

    /// <summary>The next button's arrow, which swells and shrinks.</summary>
    public View Next { get; }

    public bool IsFirst => isFirst;

    public bool IsLast => isLast;

    /// <summary>Whether the walkthrough stands at a stop.</summary>
    public bool IsStopped => Animator.GetFloat(SPEED) == 0;

    public override void Show()
    {
        PlayAnalytics.Send(new AmplitudeEventStartTutorial());
        ((Text)ButtonSkip.Find("Text")!).Value = SceneManager.L["tutorial.ingame.skip"];
        Animator.Clip = TutorialPages.Build(Animator, key => SceneManager.L[key]);
        Animator.EventRaised += OnAnimationEvent;
        ButtonNext.Clicked += () => RunWhenStopped(OnNext);
        ButtonPrev.Clicked += () => RunWhenStopped(Backward);
        ButtonSkip.Clicked += () =>
        {
            isLast = true;
            OnNext();
        };
        Animator.SetFloat(SPEED, 1);
        Animator.Play();
    }

    /// <summary>The action run once the walkthrough is finished: the tutorial play.</summary>
    public void SetCallback(Action callback) => this.callback = callback;

    public override void OnEscape() => Close();

    public override void EnterFrame(float elapsedTime)
    {
        var s = MathF.Sin(4 * (float)(Root?.Loop.Clock.Time ?? 0));
        Next.OffsetMin = new Vector2(-ARROW_WOBBLE * s, Next.OffsetMin.Y);
        Next.OffsetMax = new Vector2(ARROW_WOBBLE * s, Next.OffsetMax.Y);
        if (IsStopped && pending.TryDequeue(out var click))
        {
            click();
        }
    }

    public void PauseFirst()
    {
        if (PassStop())
        {
            return;
        }
        Animator.SetFloat(SPEED, 0);
        isFirst = true;
    }

    public void Pause()
    {
        if (PassStop())
        {
            return;
        }
        Animator.SetFloat(SPEED, 0);
        isFirst = false;
        isLast = false;
    }

    public void PauseLast()
    {
        if (PassStop())
        {
            return;
        }
        Animator.SetFloat(SPEED, 0);
        isLast = true;
    }

    /// <summary>Moves on to the next stop; only while stopped.</summary>
    public void Resume()
    {
        if (!IsStopped)
        {
            return;
        }
        Animator.SetFloat(SPEED, 1);
        // Reversing re-crosses the stop just reached; that crossing is passed.
        if (!f)
        {
            g = true;
        }
        f = true;
    }

    /// <summary>Moves back to the previous stop; only while stopped and not at the first one.</summary>
    public void Backward()
    {
        if (!IsStopped || isFirst)
        {
            return;
        }
        Animator.SetFloat(SPEED, -3);
        if (f)
        {
            g = true;
        }
        f = false;
    }

    private bool PassStop()
    {
        if (!g)
        {
            return false;
        }
        g = false;
        return true;
    }

    private void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case TutorialPages.PAUSE_FIRST:
                PauseFirst();
                break;
            case TutorialPages.PAUSE:
                Pause();
                break;
            case TutorialPages.PAUSE_LAST:
                PauseLast();
                break;
        }
    }

    private void RunWhenStopped(Action click)
    {
        if (IsStopped && pending.Count == 0)
        {
            click();
            return;
        }
        pending.Enqueue(click);
    }

    private void OnNext()
    {
        if (!isLast)
        {
            Resume();
            return;
        }
        // The walkthrough ends here: clicks still waiting have nothing left to move.
        pending.Clear();
        var alert = PopupManager.Show<PopupAlert>(ALERT_PATH);
        if (alert == null)
        {
            Finish();
            return;
        }
        alert.Setup(new PopupAlertArgs(SceneManager.L["tutorial.ingame.ready"], "", Finish));
    }

    private void Finish()
    {
        var action = callback;
        callback = null;
        Close();
        action?.Invoke();
    }

    private SoundButton NavButton(string name, Vector2 anchor, Vector2 pivot, Vector2 position, string label)
    {
        var button = Add(new SoundButton(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.BUTTON_SECONDARY.WithAlpha(0.5f) });
        button.Place(anchor, anchor, pivot, position, new Vector2(160, 96));
        button.Add(new Text("Text") { Value = label, FontSize = 30, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false }).Stretch();
        return button;
    }
}
