using System.Numerics;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.UI.Controls;

/// <summary>
/// The view of one note inside its lane of the highway's moving lane container: its bottom edge sits at
/// y = <c>Time</c> × speed, its height is the hold length × speed. The highway reuses it for many notes in turn.
/// Frame thread.
/// </summary>
public sealed class ControlNote2 : View
{
    /// <summary>Height of a note head in canvas units; the head is centred on the note's time.</summary>
    public const float HEAD_HEIGHT = 44f;

    // The body is narrower than the head, so a hold reads as a rail behind its head.
    private const float TALE_INSET = 0.2f;
    private const float HEAD_INSET = 0.03f;

    private IngameEnvironment? ingameEnvironment;
    private NoteSkin? noteSkin;
    private Note? note;
    private bool isLongNote;
    private Note.StatusFlag? prevStatus;

    public ControlNote2(string name = "Note") : base(name)
    {
        Pivot = new Vector2(0.5f, 0);
        AnchorMin = Vector2.Zero;
        AnchorMax = new Vector2(1, 0);
        ImageTale = Add(new Image("Tale") { RaycastTarget = false });
        ImageTale.AnchorMin = new Vector2(TALE_INSET, 0);
        ImageTale.AnchorMax = new Vector2(1 - TALE_INSET, 1);
        ImageTale.SizeDelta = Vector2.Zero;
        ImageHead = Add(new Image("Head") { RaycastTarget = false });
        ImageHead.AnchorMin = new Vector2(HEAD_INSET, 0);
        ImageHead.AnchorMax = new Vector2(1 - HEAD_INSET, 0);
        ImageHead.SizeDelta = new Vector2(0, HEAD_HEIGHT);
    }

    public Image ImageHead { get; }

    public Image ImageTale { get; }

    /// <summary>The note shown, or null before the first setup.</summary>
    public Note? Note => note;

    /// <summary>Takes a note to show and draws it as it stands at its own time.</summary>
    public void Setup(IngameEnvironment ingameEnvironment, NoteSkin noteSkin, Note note)
    {
        this.ingameEnvironment = ingameEnvironment;
        this.noteSkin = noteSkin;
        this.note = note;
        isLongNote = note.Info.Duration >= float.Epsilon;
        var speed = ingameEnvironment.Speed;
        SizeDelta = new Vector2(0, isLongNote ? note.Info.Duration * speed : 0);
        AnchoredPosition = new Vector2(0, note.Info.Time * speed);
        ImageTale.SetActive(isLongNote);
        prevStatus = null;
        Refresh(note.Info.Time, true);
    }

    /// <summary>
    /// Brings the view in line with the note's status at play clock <paramref name="time"/>: hidden once finished,
    /// held on the grade line while pressed, and its sprites changed only when the status changed (or when forced).
    /// </summary>
    public void Refresh(float time, bool force)
    {
        if (note == null || ingameEnvironment == null || noteSkin == null)
        {
            return;
        }
        var status = note.Status;
        if (status == Note.StatusFlag.HITTED)
        {
            SetActive(false);
            return;
        }
        var speed = ingameEnvironment.Speed;
        var held = IsHeld(status);
        if (held)
        {
            // In the lane container's frame y = speed × time is the grade line, so the head stays on it.
            AnchoredPosition = new Vector2(0, speed * time);
            SizeDelta = new Vector2(0, speed * (note.Info.EndTime - time));
        }
        if (!force && status == prevStatus)
        {
            return;
        }
        if (IsMissed(status))
        {
            ImageHead.Sprite = noteSkin.SpriteMissHead;
            ImageTale.Sprite = noteSkin.SpriteMissTale;
        }
        else if (held)
        {
            ImageHead.Sprite = noteSkin.SpritePressHead;
            ImageTale.Sprite = noteSkin.SpritePressTale;
        }
        else if (isLongNote)
        {
            ImageHead.Sprite = noteSkin.SpriteLongHead;
            ImageTale.Sprite = noteSkin.SpriteLongTale;
        }
        else
        {
            ImageHead.Sprite = noteSkin.SpriteShortHead;
        }
        prevStatus = status;
    }

    private static bool IsHeld(Note.StatusFlag status) =>
        (status & (Note.StatusFlag)4) != 0 && (status & (Note.StatusFlag)16) != 0 && (status & (Note.StatusFlag)8) == 0;

    private static bool IsMissed(Note.StatusFlag status) =>
        (status & (Note.StatusFlag)12) == (Note.StatusFlag)12;
}
