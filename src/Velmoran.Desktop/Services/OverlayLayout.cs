using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Services;

/// <summary>
/// Where the advert card sits in the window: its art at the largest whole scale that leaves a
/// margin, centred. All rectangles are window pixels; the picture's own pixels are
/// <see cref="scale"/> window pixels wide.
/// </summary>
internal readonly struct CardLayout
{
    public const int PictureWidth = 192, PictureHeight = 108, Border = 4;
    public const int FrameWidth = PictureWidth + 2 * Border, FrameHeight = PictureHeight + 2 * Border;
    public const int SkipWidth = 44, SkipHeight = 14;

    public readonly int scale;
    public readonly UIRect frame, picture, skip;

    private CardLayout(int scale, UIRect frame, UIRect picture, UIRect skip)
    {
        this.scale = scale;
        this.frame = frame;
        this.picture = picture;
        this.skip = skip;
    }

    public static CardLayout For(int width, int height)
    {
        int scale = Math.Max(1, (int)MathF.Floor(MathF.Min(width * 0.9f / FrameWidth, height * 0.85f / FrameHeight)));
        float x = MathF.Round((width - FrameWidth * scale) / 2f), y = MathF.Round((height - FrameHeight * scale) / 2f);
        var frame = new UIRect(x, y, FrameWidth * scale, FrameHeight * scale);
        var picture = new UIRect(x + Border * scale, y + Border * scale, PictureWidth * scale, PictureHeight * scale);
        var skip = new UIRect(picture.xMax - (SkipWidth + 4) * scale, picture.yMax - (SkipHeight + 7) * scale,
            SkipWidth * scale, SkipHeight * scale);
        return new CardLayout(scale, frame, picture, skip);
    }
}

/// <summary>Where the purchase confirmation sits: a panel in the middle with its title, the price,
/// the note that nothing is charged, and Buy and Cancel. Its text is drawn at half the panel's
/// scale, never under a window pixel per font pixel: at a scale of 1 the text is as large as at 2,
/// so the panel widens and its lines stand a font line apart.</summary>
internal readonly struct ConfirmLayout
{
    public const int PanelWidth = 168, PanelHeight = 92, ButtonWidth = 60, ButtonHeight = 18;

    /// <summary>The panel's height at a scale of 1, where its text stands as tall as at 2.</summary>
    private const int SmallPanelHeight = 104;

    /// <summary>The fonts' line heights in font pixels (the title font and the body font).</summary>
    public const int TitleLine = 26, BodyLine = 12;

    public const string Note = "Test purchase: nothing is charged";

    public readonly int scale;
    public readonly UIRect panel, title, price, note, buy, cancel;

    /// <summary>Window pixels per font pixel of the text.</summary>
    public int textScale => Math.Max(1, scale / 2);

    private ConfirmLayout(int scale, UIRect panel, UIRect title, UIRect price, UIRect note, UIRect buy, UIRect cancel)
    {
        this.scale = scale;
        this.panel = panel;
        this.title = title;
        this.price = price;
        this.note = note;
        this.buy = buy;
        this.cancel = cancel;
    }

    public static ConfirmLayout For(int width, int height)
    {
        int scale = Math.Max(1, (int)MathF.Floor(MathF.Min(width * 0.8f / PanelWidth, height / 180f)));
        // At 1 the text needs the room it has at 2 across: as wide as the window allows.
        float panelWidth = scale == 1 ? MathF.Min(width - 8, 2 * PanelWidth) : PanelWidth * scale;
        float panelHeight = scale == 1 ? SmallPanelHeight : PanelHeight * scale;
        float x = MathF.Round((width - panelWidth) / 2f), y = MathF.Round((height - panelHeight) / 2f);
        var panel = new UIRect(x, y, panelWidth, panelHeight);
        float buttonsY = panel.yMax - (ButtonHeight + 12) * scale;
        var buy = new UIRect(x + 18 * scale, buttonsY, ButtonWidth * scale, ButtonHeight * scale);
        var cancel = new UIRect(panel.xMax - (18 + ButtonWidth) * scale, buttonsY, ButtonWidth * scale, ButtonHeight * scale);
        UIRect title, price, note;
        if (scale == 1)
        {
            // Clear of the frame's border, a line apart, above the buttons 74 down.
            title = new UIRect(x, y + 9, panelWidth, TitleLine);
            price = new UIRect(x + 8, y + 38, panelWidth - 16, BodyLine);
            note = new UIRect(x + 8, y + 53, panelWidth - 16, BodyLine);
        }
        else
        {
            title = new UIRect(x, y + 14 * scale, panelWidth, 16 * scale);
            price = new UIRect(x + 8 * scale, y + 32 * scale, panelWidth - 16 * scale, 12 * scale);
            note = new UIRect(x + 8 * scale, y + 42 * scale, panelWidth - 16 * scale, 10 * scale);
        }
        return new ConfirmLayout(scale, panel, title, price, note, buy, cancel);
    }
}
