/*
 * Walks the source once from left to right and emits runs that point back into it by start and
 * length, so character text is never copied. Parse keeps two small stacks, one for colours and one
 * for sizes, and Style reads their tops. At a recognised tag the pending text is flushed with the
 * style in force before that tag, and only then is the stack changed. The TryRead and TryParse
 * helpers decide whether a tag is recognised; when all refuse, its characters stay in the pending
 * run.
 */
using System.Globalization;

namespace Engine.UI;

/// <summary>
/// Splits rich text into runs. Understood tags: <c>&lt;sprite name=X&gt;</c> (also <c>&lt;sprite="X"&gt;</c>),
/// <c>&lt;color=#RRGGBB&gt;</c> / <c>&lt;color=#RRGGBBAA&gt;</c> (or a few colour names) closed by <c>&lt;/color&gt;</c>,
/// and <c>&lt;size=N&gt;</c> (also N% of the current size) closed by <c>&lt;/size&gt;</c>; tags nest. Anything
/// else, including malformed tags, is literal text. Closing tags without an opening one are dropped.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Bounds both stacks so they fit in fixed stack memory. A deeper opening tag overwrites the
    /// top slot, and the depth stays at 16.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>Clears <paramref name="runs"/> and fills it with the runs of <paramref name="source"/>.</summary>
    public static void Parse(string? source, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return;

        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth]; // NaN: the text's own size
        // Product of the nested percentages, kept apart from the size because the text's own size
        // is not known here.
        Span<float> scales = stackalloc float[MaxDepth];
        var colorDepth = 0;
        var sizeDepth = 0;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            if (source[i] != '<')
            {
                i++;
                continue;
            }
            var close = source.IndexOf('>', i + 1);
            // With no '>' left, no later '<' can start a tag either, so the rest goes out as text
            // in the final flush.
            if (close < 0) break;
            var tag = source.AsSpan(i + 1, close - i - 1);
            // Taken before the tag is applied, because the text waiting to be flushed precedes it.
            var style = Style(colors, colorDepth, sizes, scales, sizeDepth);

            if (TryReadSprite(tag, out var spriteName))
            {
                Flush(source, runs, runStart, i, style);
                // The run spans the whole tag in the source, while the tags that only change style
                // belong to no run.
                runs.Add(new TextRun(TextRunKind.Sprite, i, close + 1 - i, spriteName, style.Color, style.Size, style.Scale));
            }
            else if (TryReadValue(tag, "color", out var colorText) && TryParseColor(colorText, out var color))
            {
                Flush(source, runs, runStart, i, style);
                if (colorDepth < MaxDepth) colors[colorDepth++] = color;
                else colors[MaxDepth - 1] = color;
            }
            else if (tag.SequenceEqual("/color"))
            {
                Flush(source, runs, runStart, i, style);
                if (colorDepth > 0) colorDepth--;
            }
            else if (TryReadValue(tag, "size", out var sizeText) && TryParseSize(sizeText, out var absolute, out var relative))
            {
                Flush(source, runs, runStart, i, style);
                // A percentage keeps the enclosing size and multiplies its scale; an absolute size
                // starts again at scale 1. Inside size=20, a 50% tag gives size 20 at scale 0.5,
                // and another 50% within it gives 0.25.
                var size = absolute ?? (sizeDepth > 0 ? sizes[sizeDepth - 1] : float.NaN);
                var scale = relative * (absolute is null && sizeDepth > 0 ? scales[sizeDepth - 1] : 1f);
                var slot = sizeDepth < MaxDepth ? sizeDepth++ : MaxDepth - 1;
                sizes[slot] = size;
                scales[slot] = scale;
            }
            else if (tag.SequenceEqual("/size"))
            {
                Flush(source, runs, runStart, i, style);
                if (sizeDepth > 0) sizeDepth--;
            }
            else
            {
                // Only one character is skipped, and runStart stays put, so a real tag further on
                // is still found: in "a<b<color=red>" the first '<' stays text and the colour tag
                // applies.
                i++; // not a tag we know: the '<' is a literal character
                continue;
            }
            i = close + 1;
            runStart = i;
        }
        Flush(source, runs, runStart, source.Length, Style(colors, colorDepth, sizes, scales, sizeDepth));
    }

    private readonly record struct RunStyle(Color? Color, float? Size, float Scale);

    /// <summary>
    /// Null colour or size means that no tag sets it.
    /// </summary>
    private static RunStyle Style(Span<Color> colors, int colorDepth, Span<float> sizes, Span<float> scales, int sizeDepth)
    {
        Color? color = colorDepth > 0 ? colors[colorDepth - 1] : null;
        float? size = sizeDepth > 0 && !float.IsNaN(sizes[sizeDepth - 1]) ? sizes[sizeDepth - 1] : null;
        var scale = sizeDepth > 0 ? scales[sizeDepth - 1] : 1f;
        return new RunStyle(color, size, scale);
    }

    private static void Flush(string source, List<TextRun> runs, int start, int end, RunStyle style)
    {
        // Adjacent tags, or a tag at either end of the source, leave nothing between them, and no
        // empty run is added.
        if (end <= start) return;
        runs.Add(new TextRun(TextRunKind.Characters, start, end - start, null, style.Color, style.Size, style.Scale));
    }

    private static bool TryReadSprite(ReadOnlySpan<char> tag, out string name)
    {
        name = "";
        ReadOnlySpan<char> value;
        if (tag.StartsWith("sprite name=", StringComparison.Ordinal)) value = tag["sprite name=".Length..];
        else if (tag.StartsWith("sprite=", StringComparison.Ordinal)) value = tag["sprite=".Length..];
        else return false;
        value = Unquote(value.Trim());
        // Checked after unquoting, so quotes do not make a space acceptable. Refusing '<' lets a
        // tag that begins inside this one be read by itself.
        if (value.IsEmpty || value.ContainsAny(' ', '<', '=')) return false;
        name = value.ToString();
        return true;
    }

    private static bool TryReadValue(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test comes first: it keeps the index of '=' in range and requires at least
        // one character after it.
        if (tag.Length <= key.Length + 1 || !tag.StartsWith(key, StringComparison.Ordinal) || tag[key.Length] != '=') return false;
        value = Unquote(tag[(key.Length + 1)..].Trim());
        return !value.IsEmpty;
    }

    /// <summary>
    /// The minimum length of two keeps a lone quote character from being sliced to a negative
    /// length.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    private static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        // Indexing is valid because TryReadValue refuses empty values.
        if (s[0] == '#')
        {
            var hex = s[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits get an opaque alpha byte, so both forms unpack alike: FF8000 becomes
            // FF8000FF, giving 1, about 0.5, 0 and 1.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
            return true;
        }
        switch (s)
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            default: return false;
        }
    }

    private static bool TryParseSize(ReadOnlySpan<char> s, out float? absolute, out float relative)
    {
        absolute = null;
        relative = 1f;
        if (s.EndsWith("%"))
        {
            // The negated comparison also refuses NaN, which parses as a float.
            if (!float.TryParse(s[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) || !(percent > 0f) || float.IsInfinity(percent)) return false;
            relative = percent / 100f;
            return true;
        }
        if (s.EndsWith("px")) s = s[..^2];
        // NaN must not pass here, since the size stack uses it to mean that no size is set.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0f) || float.IsInfinity(size)) return false;
        absolute = size;
        return true;
    }
}
