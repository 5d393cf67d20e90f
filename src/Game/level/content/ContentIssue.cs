namespace Corvel;

/// <summary>One breach found in the content: which file, which record, which rule.</summary>
public sealed record ContentIssue(string File, string Record, string Rule)
{
    public string Message => Record.Length == 0 ? $"{File}: {Rule}" : $"{File}, {Record}: {Rule}";

    public override string ToString() => Message;
}
