/*
 * Builds one window with two lists, messages at the right and notices at the left, and the
 * components behind them. GPMAR and DVTTMAR share a holder under AlwaysOn and refer to the same
 * panel; the entry button opens both. MessageCard and NoticeRow make the two templates, whose own
 * components already refer to the widgets inside them, and Build hands one to each component. One
 * CardColours object goes both into the card template and into the returned record.
 */
using System.Numerics;
using Kavir.Engine;
using Kavir.Engine.UI;
using Kavir.Game.Content;
using Kavir.Game.Social;
using Kavir.Game.UiKit;

namespace Kavir.Game.Scenes;

/// <summary>The message board with the notice list beside it, opened from the garage's button row.</summary>
public sealed record MessageBoardPanel(GPMAR Board, DVTTMAR Notices, GameObject Panel, Button Open, InputField Input,
    Button Send, ScrollView Messages, ScrollView NoticeList, CardColours Colours) : IGaragePart
{
    /// <summary>The panels this part made; the orbit camera rests while any is open.</summary>
    public IReadOnlyList<GameObject> Panels => new[] { Panel };

    /// <summary>The panel's width in canvas units.</summary>
    public const float Width = 1800;
    /// <summary>The panel's height in canvas units.</summary>
    public const float Height = 790;
    /// <summary>The message board's width in canvas units.</summary>
    const float BoardWidth = 1160;
    /// <summary>The notice list's width in canvas units.</summary>
    const float NoticeWidth = 540;

    public static MessageBoardPanel Build(GarageContext garage)
    {
        var data = garage.Data.Social;
        var server = garage.Settings.Server;
        // Declared before the window because the close handler refers to it; the component itself
        // can only be made once the widgets exist. Until then the handler does nothing.
        GPMAR? board = null;
        // The board component is handed the close button as CLSR, so the window is told not to
        // bind it.
        var (panel, box, close) = SocialUi.Window(garage.Dialogs, "MessageBoardPanel", new Vector2(Width, Height), data.BoardTitle,
            data.Close, () => board?.Close(), bindButton: false);
        var b = box.Transform;

        // The board, on the right: status line, the list, the line to type in.
        var status = Ui.Label(b, "BoardStatus", "", Ui.TopRight, new Vector2(-40, 96), new Vector2(BoardWidth, 44), Theme.Small,
            TextAlign.Right, Theme.Muted, Ui.TopRight);
        status.Wrap = false;
        var (messages, usersMessages, layout) = SocialUi.List(b, "UsersMessages", Ui.TopRight, new Vector2(-40, 150),
            new Vector2(BoardWidth, 500), stickToEnd: true);
        var input = Ui.Input(b, "MessageInput", data.MessagePlaceholder, Ui.BottomRight, new Vector2(-40, -30),
            new Vector2(BoardWidth - 420, 84), data.MessageLimit, Theme.Small, Ui.BottomRight);
        // The bottom line fills the board's width exactly: field 740, gap 20, send 190, gap 20,
        // reload 190 make 1160. A change to one width has to be made up in the other numbers.
        var send = Ui.Button(b, "SendButton", data.Send, Ui.BottomRight, new Vector2(-40 - (BoardWidth - 420) - 20, -30),
            new Vector2(190, 84), color: Theme.Good, fontSize: 32, pivot: Ui.BottomRight);
        var reload = Ui.Button(b, "ReloadButton", data.Reload, Ui.BottomRight, new Vector2(-40 - (BoardWidth - 420) - 230, -30),
            new Vector2(190, 84), color: Theme.Button, fontSize: 28, pivot: Ui.BottomRight);

        // The notices, on the left.
        Ui.Label(b, "NoticesTitle", data.NoticesTitle, Ui.TopLeft, new Vector2(40, 96), new Vector2(NoticeWidth, 44), Theme.Body,
            TextAlign.Right, Theme.Accent, Ui.TopLeft).Bold = true;
        // Runs from 150 to 760 of the panel's 790, which leaves the same 30 at the bottom as the
        // typing line has.
        var (notices, toastList, noticeLayout) = SocialUi.List(b, "ToastList", Ui.TopLeft, new Vector2(40, 150),
            new Vector2(NoticeWidth, 610));

        var colours = new CardColours(garage.Scene.Runtime);
        var card = MessageCard(b, garage, colours, BoardWidth);
        var notice = NoticeRow(b, NoticeWidth);

        var holder = Ui.Fill(garage.AlwaysOn, "MessageBoard");
        board = holder.AddComponent(new GPMAR
        {
            UMSG = input, SRR = server.Messages, LNK = server.Messages, USTT = data.PostState,
            BTSND = send, RLD = reload, MSG = card, CLSR = close, PNL = panel, ONUS = status, WEB = server.Status,
            PRNT = usersMessages, VLG = layout, UsersMessages = usersMessages,
        });
        var noticeList = holder.AddComponent(new DVTTMAR
        {
            TURL = server.Notices, TST = notice, PNL = panel, PRNT = toastList, VLG = noticeLayout, ToastList = toastList,
        });
        var open = garage.Buttons.Add("OpenBoard", data.BoardButton, () =>
        {
            // Both components open before the field, which lies in their panel, takes the focus.
            board.Open();
            noticeList.Open();
            input.Focus();
        });
        return new MessageBoardPanel(board, noticeList, panel, open, input, send, messages, notices, colours);
    }

    /// <summary>The card template: logo at the right, then a bubble with the name and state line, the text and the
    /// time; the report button at the name line's left end.</summary>
    static GameObject MessageCard(Transform parent, GarageContext garage, CardColours colours, float width)
    {
        var data = garage.Data.Social;
        const float nameLine = 44, timeLine = 34, bubble = 50;
        // Comes to 12 + 44 + 50 + 34 + 12 = 152, counted with the bubble at its starting height of
        // 50.
        var rowHeight = 12 + nameLine + bubble + timeLine + 12;
        var row = SocialUi.Template(parent, "MessageCard", width - 24, rowHeight);
        var logo = Ui.Image(row.Transform, "Logo", Ui.TopRight, new Vector2(-16, 10), new Vector2(84, 84), Color.White,
            Avatars.All[0], Ui.TopRight);
        logo.PreserveAspect = true;
        var background = Ui.Node(row.Transform, "Card", Ui.TopLeft, Vector2.Zero, Vector2.Zero);
        // The right inset of 116 leaves room for the logo: 16 from the edge, 84 wide and 16 more
        // before the card begins.
        background.GetComponent<RectTransform>()!.Stretch(12, 4, 116, 4);
        var bk = background.AddComponent(new Image { Color = Theme.PanelLight, CornerRadius = 16 });
        var c = background.Transform;
        var name = Ui.Label(c, "SenderName", "", Ui.TopRight, new Vector2(-20, 8), new Vector2(460, nameLine), 30, TextAlign.Right,
            Theme.Text, Ui.TopRight);
        name.Bold = true;
        name.Wrap = false;
        // Counted from the right, the name takes 20 to 480 and the state 500 to 760; the report
        // button takes 14 to 144 from the left, which leaves 104 of the card's 1008 free.
        var state = Ui.Label(c, "SenderState", "", Ui.TopRight, new Vector2(-500, 8), new Vector2(260, nameLine), 24,
            TextAlign.Right, Theme.Accent, Ui.TopRight);
        state.Wrap = false;
        var report = Ui.Button(c, "ReportButton", data.Report, Ui.TopLeft, new Vector2(14, 8), new Vector2(130, 40),
            color: Color.FromHex("#7F1D1D"), fontSize: 22, pivot: Ui.TopLeft);
        // The text's bubble: its pivot at its middle, so it grows downwards from its top edge.
        var textBox = Ui.Node(c, "MessageBubble", Ui.TopRight, new Vector2(-20, 4 + nameLine + bubble / 2),
            new Vector2(width - 24 - 128 - 40, bubble), new Vector2(1, 0.5f));
        // At 50 high the bubble is centred at 4 + 44 + 25 = 73 and spans 48 to 98. With the pivot
        // in the middle, a greater height alone would spread both ways; to keep the top at 48 the
        // centre has to go down by half the growth. The width of 968 leaves 20 at each side of the
        // card's 1008.
        var text = textBox.AddComponent(new Label { FontSize = 28, Align = TextAlign.Right, VerticalAlign = VerticalAlign.Top, Color = Theme.Text });
        var time = Ui.Label(c, "SentAt", "", Ui.BottomLeft, new Vector2(20, -4), new Vector2(200, timeLine), 22, TextAlign.Left,
            Theme.Muted, Ui.BottomLeft);
        time.Wrap = false;
        var rowRect = row.GetComponent<RectTransform>()!;
        // STT gets four entries whatever the length of SpecialStates: two states give those two
        // and two empty strings, six give the first four. An index from 0 to 3 is therefore in
        // range.
        row.AddComponent(new GPIMAR
        {
            UNM = name, UTM = time, UMSG = text, USTT = state, SRR = garage.Settings.Server.Report, BK = bk, RPRT = report,
            PNT = garage.Header.Name, PRFLE = logo, IMGS = Avatars.All.ToList(), CURL = garage.Settings.Server.Colors,
            STT = data.SpecialStates.Take(4).Concat(Enumerable.Repeat("", 4)).Take(4).ToArray(), COLS = colours,
            MSG = textBox.GetComponent<RectTransform>(),
        });
        _ = rowRect;
        return row;
    }

    /// <summary>The notice row template: the text in a bubble, the date and the sender line below it.</summary>
    static GameObject NoticeRow(Transform parent, float width)
    {
        // Two lines of the narrow column before the bubble grows with the text.
        const float bubble = 64, footer = 34;
        // The row is 10 + 64 + 34 + 10 = 118 high and the card inside it 110; the bubble spans 6
        // to 70 and the footer 72 to 106.
        var row = SocialUi.Template(parent, "NoticeRow", width - 24, 10 + bubble + footer + 10);
        var bg = Ui.Node(row.Transform, "NoticeCard", Ui.TopLeft, Vector2.Zero, Vector2.Zero);
        bg.GetComponent<RectTransform>()!.Stretch(12, 4, 12, 4);
        bg.AddComponent(new Image { Color = Color.FromHex("#1E3A8AC0"), CornerRadius = 14 });
        var b = bg.Transform;
        var textBox = Ui.Node(b, "NoticeText", Ui.TopRight, new Vector2(-18, 6 + bubble / 2), new Vector2(width - 24 - 60, bubble),
            new Vector2(1, 0.5f));
        var text = textBox.AddComponent(new Label { FontSize = 22, Align = TextAlign.Right, VerticalAlign = VerticalAlign.Top, Color = Theme.Text });
        var date = Ui.Label(b, "NoticeDate", "", Ui.BottomLeft, new Vector2(18, -4), new Vector2(180, footer), 20, TextAlign.Left,
            Theme.Muted, Ui.BottomLeft);
        date.Wrap = false;
        var sender = Ui.Label(b, "NoticeSender", "", Ui.BottomRight, new Vector2(-18, -4), new Vector2(280, footer), 20,
            TextAlign.Right, Theme.Accent, Ui.BottomRight);
        sender.Wrap = false;
        // MH is given the constant that also sets the text box's height, so the component's number
        // and the box stay equal, now 64, when the constant changes.
        row.AddComponent(new ITDVMAR { TXT = text, DATE = date, DEV = sender, MSG = textBox.GetComponent<RectTransform>(), MH = bubble });
        return row;
    }
}
