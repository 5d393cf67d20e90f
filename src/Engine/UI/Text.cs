namespace Engine.UI;

/// <summary>
/// A label. With <see cref="RichText"/> on, <see cref="Value"/> may hold &lt;sprite name=X&gt;, &lt;color=#RRGGBB&gt;
/// and &lt;size=N&gt; tags (see <see cref="RichTextParser"/>). Lines break at '\n' and, with
/// <see cref="WordWrap"/>, at spaces where a line would leave the rectangle. <see cref="AutoSize"/> shrinks the
/// font (down to <see cref="MinFontSize"/>) until the text fits.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextRun> runs = new();
    private string value = "";
    private bool richText = true;
    private bool runsValid;

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (ReferenceEquals(this.value, value) || this.value == value) return;
            this.value = value;
            runsValid = false;
        }
    }

    /// <summary>Font size in reference units (the height of a line).</summary>
    public float FontSize { get; set; } = 36f;

    public Alignment Alignment { get; set; } = Alignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Extra space between characters, in reference units.</summary>
    public float CharacterSpacing { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool WordWrap { get; set; } = true;

    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in reference units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>True while the text belongs to a focused <see cref="InputField"/>: the presenter draws a caret after it.</summary>
    public bool ShowsCaret { get; internal set; }

    public bool RichText
    {
        get => richText;
        set
        {
            if (richText == value) return;
            richText = value;
            runsValid = false;
        }
    }

    /// <summary>The runs of <see cref="Value"/>, parsed again only after it changes.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!runsValid)
            {
                if (richText) RichTextParser.Parse(value, runs);
                else
                {
                    runs.Clear();
                    if (value.Length > 0) runs.Add(new TextRun(TextRunKind.Characters, 0, value.Length, null, null, null));
                }
                runsValid = true;
            }
            return runs;
        }
    }
}
