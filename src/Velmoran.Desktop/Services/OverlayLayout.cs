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

/// <summary>Where the purchase confirmation sits: a panel in the middle with Buy and Cancel.</summary>
internal readonly struct ConfirmLayout
{
    public const int PanelWidth = 168, PanelHeight = 92, ButtonWidth = 60, ButtonHeight = 18;

    public readonly int scale;
    public readonly UIRect panel, buy, cancel;

    private ConfirmLayout(int scale, UIRect panel, UIRect buy, UIRect cancel)
    {
        this.scale = scale;
        this.panel = panel;
        this.buy = buy;
        this.cancel = cancel;
    }

    public static ConfirmLayout For(int width, int height)
    {
        int scale = Math.Max(1, (int)MathF.Floor(MathF.Min(width * 0.8f / PanelWidth, height / 180f)));
        float x = MathF.Round((width - PanelWidth * scale) / 2f), y = MathF.Round((height - PanelHeight * scale) / 2f);
        var panel = new UIRect(x, y, PanelWidth * scale, PanelHeight * scale);
        float buttonsY = panel.yMax - (ButtonHeight + 12) * scale;
        var buy = new UIRect(x + 18 * scale, buttonsY, ButtonWidth * scale, ButtonHeight * scale);
        var cancel = new UIRect(panel.xMax - (18 + ButtonWidth) * scale, buttonsY, ButtonWidth * scale, ButtonHeight * scale);
        return new ConfirmLayout(scale, panel, buy, cancel);
    }
}
