using System.Globalization;
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.UiKit;

namespace Kavir.Game.Rewards;

/// <summary>
/// A house advert over the whole screen: its picture, a countdown to the reward, its link as a button and a close
/// button that works at once. Counts real seconds (a slowed game does not slow it); closes itself once.
/// </summary>
public sealed class AdvertOverlay : Component
{
    /// <summary>The link button's caption.</summary>
    public const string LinkCaption = "بازدید از سایت";
    /// <summary>The close button's caption.</summary>
    public const string CloseCaption = "بستن";
    /// <summary>The countdown's text before it starts.</summary>
    public const string WaitingText = "در حال آماده‌سازی...";
    /// <summary>The countdown's text while the view is being completed on the server.</summary>
    public const string CheckingText = "در حال ثبت تماشا...";

    /// <summary>The label that counts down to the reward.</summary>
    public Label? Countdown;
    /// <summary>The bar that fills as the countdown runs.</summary>
    public Image? Progress;
    /// <summary>The close button; works at once and ends the advert without the reward.</summary>
    public Button? CloseButton;
    /// <summary>The button that opens the advert's link; disabled when it has none.</summary>
    public Button? LinkButton;
    /// <summary>How long the advert must be watched for the reward, in real seconds.</summary>
    public float Seconds;

    /// <summary>Seconds left; null until the countdown starts.</summary>
    public float? Left { get; private set; }
    /// <summary>Whether the overlay is still on screen and not yet closed.</summary>
    public bool IsLive => !IsDestroyed && !GameObject.IsDestroyed && !closed;
    /// <summary>Heard once when the overlay closes, with whether the reward was earned.</summary>
    public Action<bool>? Closed;
    /// <summary>Heard when the player presses the link button.</summary>
    public Action? LinkClicked;

    /// <summary>What runs when the countdown reaches zero; null before the start and once it has run.</summary>
    Action? onEnd;
    /// <summary>Whether the overlay has closed.</summary>
    bool closed;

    public static AdvertOverlay Build(Scene scene, HouseAdvert advert)
    {
        var canvas = Ui.Canvas(scene, "AdvertCanvas", sortOrder: 90);
        var veil = Ui.Fill(canvas.Transform, "AdvertVeil");
        veil.AddComponent(new Image { Color = Color.FromHex("#05070BF8") });
        var t = veil.Transform;

        // The picture as large as the screen allows between the top row and the link, its shape kept.
        var box = new Vector2(1500, 700);
        var aspect = advert.Picture.Width / (float)advert.Picture.Height;
        var size = aspect > box.X / box.Y ? new Vector2(box.X, box.X / aspect) : new Vector2(box.Y * aspect, box.Y);
        Ui.Image(t, "AdvertPicture", Ui.Center, new Vector2(0, -10), size, Color.White, advert.Picture);

        var pill = Ui.Panel(t, "AdvertCountdownBox", Ui.TopLeft, new Vector2(40, 40), new Vector2(520, 90), Theme.PanelLight, 45);
        pill.GetComponent<Image>()!.RaycastTarget = false;
        var countdown = Ui.Label(pill.Transform, "AdvertCountdown", WaitingText, Ui.Center, Vector2.Zero, new Vector2(480, 80),
            fontSize: Theme.Body, align: TextAlign.Center);
        countdown.Bold = true;
        var ring = Ui.Bar(t, "AdvertProgress", Ui.Bottom, new Vector2(0, -160), new Vector2(1500, 18), Theme.Accent);
        ring.FillAmount = 0;
        var close = Ui.Button(t, "AdvertCloseButton", CloseCaption, Ui.TopRight, new Vector2(-40, 40), new Vector2(220, 90),
            color: Theme.Danger);
        var link = Ui.Button(t, "AdvertLinkButton", LinkCaption, Ui.Bottom, new Vector2(0, -40), new Vector2(460, 100),
            color: Theme.Good, pivot: Ui.Bottom);
        link.Interactable = advert.Link.Length > 0;

        var overlay = canvas.AddComponent(new AdvertOverlay
        {
            Countdown = countdown, Progress = ring, CloseButton = close, LinkButton = link, Seconds = advert.Seconds,
        });
        close.AddListener(() => overlay.Close(false));
        link.AddListener(() => overlay.LinkClicked?.Invoke());
        return overlay;
    }

    /// <summary>Starts counting down; <paramref name="end"/> runs when it reaches zero.</summary>
    public void StartCountdown(Action end)
    {
        if (!IsLive || Left is not null) return;
        Left = Math.Max(0, Seconds);
        onEnd = end;
        Show();
    }

    protected override void Update()
    {
        if (!IsLive || Left is not { } left || onEnd is null) return;
        left = Math.Max(0, left - Time.UnscaledDeltaTime);
        Left = left;
        Show();
        if (left > 0) return;
        var end = onEnd;
        onEnd = null;
        if (Countdown != null) Countdown.Text = CheckingText;
        end();
    }

    void Show()
    {
        if (Left is not { } left) return;
        if (Countdown != null && onEnd != null)
            Countdown.Text = "جایزه تا " + ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " ثانیه دیگر";
        if (Progress != null) Progress.FillAmount = Seconds <= 0 ? 1 : 1 - left / Seconds;
    }

    /// <summary>Takes the advert off the screen; the first call decides whether the reward was earned.</summary>
    public void Close(bool earned)
    {
        if (closed) return;
        closed = true;
        onEnd = null;
        if (!GameObject.IsDestroyed) Runtime.Destroy(GameObject);
        Closed?.Invoke(earned);
    }

    protected override void OnDestroy()
    {
        // The scene went away under the advert: it ends without the reward.
        if (closed) return;
        closed = true;
        Closed?.Invoke(false);
    }
}
