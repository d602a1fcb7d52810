/*
 * Builds the Online screen and gives its parts to an OnlineScreen component, whose Post and Fetch
 * the buttons call. Build creates that component and its PostEmailIds board first, then fills the
 * component's fields with the controls as they are laid out. The three text entries come from
 * Field, which gives them one look and differs only in place, length and placeholder.
 */
using Quartet.Platform.Drawing;
using Quartet.Platform.Scenes;
using Quartet.Platform.UI;
using Quartet.Services.ScoreBoard;
using Quartet.Shell;

namespace Quartet.Scenes;

/// <summary>The Online screen: name and e-mail entry, post and fetch, the top of the board.</summary>
public static class OnlineScene
{
    public const string Name = "Online";

    private static readonly Rgba FieldColor = new(60, 54, 120);

    public static void Build(Scene scene)
    {
        ShellParts.AddCamera(scene, "backdropMenu");
        SceneObject ui = ShellParts.AddUi(scene, inMainMenu: false);
        ShowPanels panels = ui.GetComponent<ShowPanels>()!;

        SceneObject root = scene.Create("OnlineRoot");
        OnlineScreen screen = root.AddComponent<OnlineScreen>();
        screen.board = scene.Create("ScoreBoard").AddComponent<PostEmailIds>();

        UiKit.Label(scene, "Title", root, new RectF(0, 24, UiKit.Width, 70), "Online", 56, UiKit.Gold, bold: true);
        screen.progressText = UiKit.Label(scene, "Progress", root, new RectF(0, 96, UiKit.Width, 32), "", 24, UiKit.SoftText);

        screen.nameField = Field(scene, root, "NameField", "Name", 140, 64, "your name");
        screen.emailField = Field(scene, root, "EmailField", "E-mail", 240, 254, "you@example.com");
        screen.addressField = Field(scene, root, "AddressField", "Board address", 340, 512, ScoreBoardSettings.DefaultAddress);
        // Field has set Display, hence the null-forgiving mark. The smaller font, 22 against 26,
        // makes room for 34 visible characters instead of 26.
        screen.addressField.Display!.FontSize = 22;
        screen.addressField.VisibleChars = 34;

        // Enter goes from the name to the address, and from the address straight to posting.
        screen.nameField.Submitted += screen.emailField.BeginEdit;
        // Submitting the e-mail posts at once; the board address field is outside this chain and
        // gets no handler here.
        screen.emailField.Submitted += screen.Post;

        screen.postButton = UiKit.Button(scene, "PostScore", root, new RectF(40, 448, 225, 70), "Post score", screen.Post, size: 28);
        screen.fetchButton = UiKit.Button(scene, "FetchRecord", root, new RectF(275, 448, 225, 70), "Fetch", screen.Fetch, UiKit.Secondary, size: 28);

        screen.statusText = UiKit.Label(scene, "Status", root, new RectF(30, 528, UiKit.Width - 60, 58), "", 21, UiKit.Text);
        screen.statusText.Wrap = true;
        screen.recordText = UiKit.Label(scene, "Record", root, new RectF(20, 590, UiKit.Width - 40, 30), "", 22, UiKit.Gold);
        UiKit.Label(scene, "TopTitle", root, new RectF(0, 628, UiKit.Width, 32), "Top of the board", 26, UiKit.Text, bold: true);
        // Rows start at 664 and step by 29: seven end at 867, just above the Back button at 874,
        // so more than seven need a new layout.
        screen.topRows = new UiLabel[OnlineScreen.TopRows];
        for (int i = 0; i < screen.topRows.Length; i++)
        {
            screen.topRows[i] = UiKit.Label(scene, "Top" + (i + 1), root, new RectF(50, 664 + (i * 29), UiKit.Width - 100, 29), i == 0 ? "Fetching the board…" : "", 22, UiKit.SoftText, TextAlign.Left);
        }

        UiKit.Button(scene, "Back", root, new RectF(150, 874, 240, 68), "Back", panels.MoveToMainMenu, icon: "iconBack", size: 28);
    }

    /// <summary>
    /// Puts the frame and the text field on one object, with the text as a child label. The caption
    /// takes 28 and the box 60, so an entry is 88 tall, and the callers step y by 100 to leave a
    /// gap.
    /// </summary>
    private static UiTextField Field(Scene scene, SceneObject root, string name, string caption, float y, int maxLength, string placeholder)
    {
        UiKit.Label(scene, name + "Caption", root, new RectF(44, y, 300, 28), caption, 22, UiKit.SoftText, TextAlign.Left);
        SceneObject o = scene.Create(name, root);
        UiButton box = o.AddComponent<UiButton>();
        box.Rect = new RectF(40, y + 28, UiKit.Width - 80, 60);
        box.Picture = "button";
        box.SliceBorder = 32;
        box.Color = FieldColor;
        UiTextField field = o.AddComponent<UiTextField>();
        // Leaves 18 free on both sides: the box is Width - 80 wide and the text Width - 116.
        field.Display = UiKit.Label(scene, "Text", o, new RectF(18, 0, UiKit.Width - 116, 60), "", 26, UiKit.Text, TextAlign.Left);
        field.MaxLength = maxLength;
        field.Placeholder = placeholder;
        field.VisibleChars = 26;
        return field;
    }
}
