using Microsoft.Xna.Framework;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;

namespace Velmoran.Game.UI;

/// <summary>
/// Keeps a framed screen of rows inside the window at any size. Where the window holds the
/// screen's designed size it stands exactly as designed. Where it does not, the frame shrinks to
/// the window, the title stays at its top and the buttons at its foot, and the rows scroll in
/// between (a <see cref="ScrollView"/> on the frame). Where the window is narrower than the rows,
/// they stack, side by side only as far as they fit: a row too wide puts its caption on a line of
/// its own and wraps its controls onto centred lines below, a card keeps its own layout, and a
/// line of buttons at the foot narrows to fit. Text
/// stays at the interface's scale throughout; nothing is shrunk below it.
/// </summary>
public sealed class UIScreenFit : Behaviour
{
    /// <summary>Room kept above and below a frame shrunk to the window, and inside the frame's edge.</summary>
    public const float Margin = 24f, Inset = 24f;

    /// <summary>Between stacked rows, between a row's wrapped lines, and between buttons of a narrowed line.</summary>
    public const float RowGap = 12f, LineGap = 12f, ButtonGap = 16f;

    /// <summary>The height of a caption on a line of its own.</summary>
    public const float CaptionHeight = 60f;

    /// <summary>Where the window is narrower than the screen, every row puts its caption on a
    /// line of its own, its controls sharing the whole line below (long names in any language).</summary>
    public bool stackCaptions;

    /// <summary>Shown only while the screen has its full width (a second column's headings).</summary>
    public readonly List<GameObject> wideOnly = new();

    private Vector2 designed;
    private ScrollView scroll = null!;
    private readonly List<GameObject> rows = new();
    /// <summary>Each line of buttons at the foot: the buttons directly on the frame, and each group's.</summary>
    private readonly List<List<GameObject>> footLines = new();
    /// <summary>The title and the lines of text at the foot, narrowed with the frame.</summary>
    private readonly List<GameObject> labels = new();
    /// <summary>The designed place and size of everything this moves.</summary>
    private readonly Dictionary<GameObject, (Vector2 Position, Vector2 Size)> placed = new();
    private float rowsTop;
    /// <summary>How wide the rows stand side by side as designed.</summary>
    private float rowsWidth;
    private Vector2 fittedTo = new(-1, -1);

    /// <summary>Makes <paramref name="panel"/> (designed at <paramref name="size"/>, its children
    /// anchored at its centre) fit the window: <paramref name="scrolling"/> are its rows, in
    /// order; the other children above its middle stay at its top, those below at its foot.</summary>
    public static UIScreenFit Attach(GameObject panel, Vector2 size, IEnumerable<GameObject> scrolling)
    {
        var fit = panel.AddComponent<UIScreenFit>();
        fit.designed = size;
        fit.scroll = panel.AddComponent<ScrollView>();
        fit.rows.AddRange(scrolling);
        fit.scroll.rows.AddRange(fit.rows);
        float rowsTop = float.MaxValue, footTop = 0f;
        var footButtons = new List<GameObject>();
        for (int i = 0; i < panel.childCount; i++)
        {
            var child = panel.GetChild(i);
            var rect = child.GetComponent<RectTransform>();
            if (rect == null || rect.anchorMin != rect.anchorMax) continue;
            bool row = fit.rows.Contains(child);
            bool top = row || rect.anchoredPosition.Y > 0f;
            float edge = top ? size.Y / 2 : -size.Y / 2;
            // What stands in a top corner (the bank's coins) keeps to its side of a narrower frame.
            float side = !row && top && MathF.Abs(rect.anchoredPosition.X) > size.X / 4 ? MathF.Sign(rect.anchoredPosition.X) : 0f;
            rect.anchorMin = rect.anchorMax = new Vector2(0.5f + side / 2, top ? 1f : 0f);
            rect.anchoredPosition -= new Vector2(side * size.X / 2, edge);
            fit.placed[child] = (rect.anchoredPosition, rect.sizeDelta);
            if (row)
            {
                rowsTop = MathF.Min(rowsTop, -rect.anchoredPosition.Y - rect.sizeDelta.Y / 2);
                for (int c = 0; c < child.childCount; c++)
                {
                    fit.Remember(child.GetChild(c));
                    fit.RememberLabel(child.GetChild(c));
                }
            }
            else if (child.GetComponent<Text>() != null) fit.labels.Add(child);
            else if (!top)
            {
                if (child.GetComponent<Button>() != null) footButtons.Add(child);
                else fit.footLines.Add(fit.Buttons(child));
            }
            if (!top) footTop = MathF.Max(footTop, rect.anchoredPosition.Y + rect.sizeDelta.Y / 2);
        }
        if (footButtons.Count > 0) fit.footLines.Add(footButtons);
        foreach (var button in footButtons) fit.RememberLabel(button);
        fit.rowsTop = rowsTop;
        fit.rowsWidth = 2 * fit.rows.Max(r => MathF.Abs(fit.placed[r].Position.X) + fit.placed[r].Size.X / 2);
        fit.scroll.top = rowsTop;
        // Clear of the foot, but never so far that the screen as designed would scroll.
        float rowsBottom = fit.rows.Min(r => r.GetComponent<RectTransform>()!.anchoredPosition.Y - r.GetComponent<RectTransform>()!.sizeDelta.Y / 2);
        fit.scroll.bottom = MathF.Min(footTop + RowGap, size.Y + rowsBottom);
        return fit;
    }

    private List<GameObject> Buttons(GameObject group)
    {
        var line = new List<GameObject>();
        for (int i = 0; i < group.childCount; i++)
        {
            var child = group.GetChild(i);
            if (child.GetComponent<Button>() == null) continue;
            Remember(child);
            RememberLabel(child);
            line.Add(child);
        }
        return line;
    }

    private void Remember(GameObject go)
    {
        if (go.GetComponent<RectTransform>() is { } rect) placed[go] = (rect.anchoredPosition, rect.sizeDelta);
    }

    private void RememberLabel(GameObject button)
    {
        if (button.FindChild("Label") is { } label) Remember(label);
    }

    protected override void Update()
    {
        var rect = GetComponent<RectTransform>();
        if (rect?.canvas == null || rect.canvas.size.X <= 0f) return;
        float scale = 1f;
        for (var p = gameObject.parent; p != null; p = p.parent) scale *= p.localScale.Y;
        var room = rect.canvas.size / scale;
        if (room == fittedTo) return;
        fittedTo = room;
        Fit(rect, room);
    }

    private void Fit(RectTransform frame, Vector2 room)
    {
        // As designed along each side the window holds it; else the window's width, or its
        // height less a margin. The rows stack only where they would not fit side by side.
        var size = new Vector2(MathF.Min(designed.X, room.X), designed.Y <= room.Y ? designed.Y : room.Y - 2 * Margin);
        frame.sizeDelta = size;
        bool narrow = rowsWidth + 2 * Inset > size.X;
        foreach (var go in wideOnly) go.SetActive(!narrow);
        float width = size.X - 2 * Inset;
        if (!narrow)
            foreach (var row in rows)
            {
                Restore(row);
                RestoreParts(row);
            }
        else Stack(width);
        foreach (var line in footLines) FitLine(line, narrow ? width : float.MaxValue);
        foreach (var label in labels)
        {
            var (position, wide) = placed[label];
            Place(label, position, new Vector2(MathF.Min(wide.X, width), wide.Y));
        }
    }

    /// <summary>The rows in order from the top, side by side while they fit across
    /// <paramref name="width"/>, each line centred: a card (a row with a ground of its own) at its
    /// designed size, any other row flowed to the whole width.</summary>
    private void Stack(float width)
    {
        float cursor = rowsTop;
        var line = new List<(GameObject Row, Vector2 Size)>();
        float used = 0f, tallest = 0f;
        void Close()
        {
            float x = -used / 2;
            foreach (var (row, s) in line)
            {
                Place(row, new Vector2(x + s.X / 2, -(cursor + s.Y / 2)), s);
                x += s.X + RowGap;
            }
            cursor += tallest + RowGap;
            line.Clear();
            used = tallest = 0f;
        }
        foreach (var row in rows)
        {
            if (!row.activeSelf) continue;
            bool card = row.GetComponent<Image>() != null;
            Vector2 size;
            if (card)
            {
                RestoreParts(row);
                size = placed[row].Size;
            }
            else size = new Vector2(width, Flow(row, width));
            if (line.Count > 0 && used + RowGap + size.X > width) Close();
            used += (line.Count > 0 ? RowGap : 0f) + size.X;
            tallest = MathF.Max(tallest, size.Y);
            line.Add((row, size));
        }
        if (line.Count > 0) Close();
    }

    /// <summary>Lays a row out in <paramref name="width"/>; returns its height. A row that fits
    /// keeps its own layout; one that does not puts its caption (its first child) on a line of
    /// its own and its controls on centred lines below, wrapping where they would not fit.</summary>
    private float Flow(GameObject row, float width)
    {
        var (_, wide) = placed[row];
        if (wide.X <= width && !stackCaptions)
        {
            RestoreParts(row);
            return wide.Y;
        }
        // A row of buttons has its first child for a caption; a row of headings has none.
        bool hasButtons = false;
        for (int c = 0; c < row.childCount; c++) hasButtons |= row.GetChild(c).GetComponent<Button>() != null;
        var caption = hasButtons && row.GetChild(0).GetComponent<Button>() == null ? row.GetChild(0) : null;
        var captionSize = caption != null ? placed[caption].Size : Vector2.Zero;
        float captionHeight = caption != null ? MathF.Min(captionSize.Y, CaptionHeight) : -LineGap;
        // The controls in their designed order from left to right, and the lines they fill.
        var controls = new List<GameObject>();
        for (int c = caption != null ? 1 : 0; c < row.childCount; c++) controls.Add(row.GetChild(c));
        controls.Sort((a, b) => placed[a].Position.X.CompareTo(placed[b].Position.X));
        var lines = new List<(int First, int Count, float Width, float Height)>();
        for (int i = 0; i < controls.Count; i++)
        {
            var s = placed[controls[i]].Size;
            float gap = i == 0 ? 0f : Gap(controls[i - 1], controls[i]);
            if (lines.Count > 0 && lines[^1].Width + gap + s.X <= width)
            {
                var l = lines[^1];
                lines[^1] = (l.First, l.Count + 1, l.Width + gap + s.X, MathF.Max(l.Height, s.Y));
            }
            else lines.Add((i, 1, s.X, s.Y));
        }
        float height = captionHeight;
        foreach (var line in lines) height += LineGap + line.Height;
        float y = height / 2;
        if (caption != null)
        {
            // Its whole width: a caption on a line of its own has room for one line of text.
            Place(caption, new Vector2(0, y - captionHeight / 2), new Vector2(width, captionHeight));
        }
        y -= captionHeight;
        foreach (var (first, count, lineWidth, lineHeight) in lines)
        {
            y -= LineGap;
            // Stacked, the controls share the line's whole width, their labels widened with them.
            float grow = stackCaptions ? (width - lineWidth) / count : 0f;
            float x = -(lineWidth + grow * count) / 2;
            for (int i = first; i < first + count; i++)
            {
                var s = placed[controls[i]].Size;
                if (i > first) x += Gap(controls[i - 1], controls[i]);
                Place(controls[i], new Vector2(x + (s.X + grow) / 2, y - lineHeight / 2), new Vector2(s.X + grow, s.Y));
                if (controls[i].FindChild("Label") is { } label && placed.TryGetValue(label, out var l))
                    Place(label, l.Position, new Vector2(l.Size.X + grow, l.Size.Y));
                x += s.X + grow;
            }
            y -= lineHeight;
        }
        return height;
    }

    /// <summary>The designed space between two neighbouring controls.</summary>
    private float Gap(GameObject left, GameObject right)
    {
        var (a, sa) = placed[left];
        var (b, sb) = placed[right];
        return MathF.Max(LineGap, b.X - sb.X / 2 - (a.X + sa.X / 2));
    }

    /// <summary>A line of buttons as designed while it fits in <paramref name="width"/>; else
    /// evenly spaced across it, each no wider than its share.</summary>
    private void FitLine(List<GameObject> line, float width)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var b in line)
        {
            var (p, s) = placed[b];
            left = MathF.Min(left, p.X - s.X / 2);
            right = MathF.Max(right, p.X + s.X / 2);
        }
        if (right - left <= width)
        {
            foreach (var b in line)
            {
                Restore(b);
                if (b.FindChild("Label") is { } label) Restore(label);
            }
            return;
        }
        float share = (width - (line.Count - 1) * ButtonGap) / line.Count;
        float x = -width / 2;
        foreach (var b in line.OrderBy(b => placed[b].Position.X))
        {
            var (p, s) = placed[b];
            float w = MathF.Min(s.X, share);
            Place(b, new Vector2(x + share / 2, p.Y), new Vector2(w, s.Y));
            if (b.FindChild("Label") is { } label)
            {
                var (lp, ls) = placed[label];
                Place(label, lp, new Vector2(ls.X - (s.X - w), ls.Y));
            }
            x += share + ButtonGap;
        }
    }

    /// <summary>A row's children and their buttons' labels as designed.</summary>
    private void RestoreParts(GameObject row)
    {
        for (int c = 0; c < row.childCount; c++)
        {
            Restore(row.GetChild(c));
            if (row.GetChild(c).FindChild("Label") is { } label) Restore(label);
        }
    }

    private void Restore(GameObject go)
    {
        if (placed.TryGetValue(go, out var designedPlace)) Place(go, designedPlace.Position, designedPlace.Size);
    }

    private static void Place(GameObject go, Vector2 position, Vector2 size)
    {
        var rect = go.GetComponent<RectTransform>()!;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }
}
