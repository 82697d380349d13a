using System.Text;

namespace Korvane.Engine;

/// <summary>Which characters a text field takes.</summary>
public enum ContentType
{
    /// <summary>Any printable character (one line).</summary>
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    Integer,

    /// <summary>Digits, one decimal point and an optional leading minus.</summary>
    Decimal,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

/// <summary>
/// The text, caret and selection of a one-line text field and the edits on them: typing over the selection,
/// backspace and delete (by word with Ctrl), caret moves that extend the selection with Shift, and the rules
/// of <see cref="ContentType"/> and <see cref="MaxLength"/>. Positions are between characters, 0 to length.
/// </summary>
public sealed class TextEditState
{
    private string text = string.Empty;
    private int caret;
    private int anchor;

    /// <summary>Longest text allowed; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    public ContentType ContentType { get; set; }

    public string Text => text;

    /// <summary>Where typing goes; the moving end of the selection.</summary>
    public int Caret => caret;

    /// <summary>The fixed end of the selection (equal to <see cref="Caret"/> when nothing is selected).</summary>
    public int Anchor => anchor;

    public int SelectionStart => Math.Min(caret, anchor);

    public int SelectionEnd => Math.Max(caret, anchor);

    public bool HasSelection => caret != anchor;

    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>Replaces the whole text (filtered by the rules) and puts the caret at its end.</summary>
    public bool SetText(string? value)
    {
        var old = text;
        text = string.Empty;
        caret = anchor = 0;
        InsertFiltered(value ?? string.Empty);
        caret = anchor = text.Length;
        return old != text;
    }

    /// <summary>Types text at the caret, over the selection; characters the rules refuse are dropped.</summary>
    public bool Insert(string typed)
    {
        if (string.IsNullOrEmpty(typed))
        {
            return false;
        }

        var old = text;
        DeleteSelection();
        InsertFiltered(typed);
        return old != text;
    }

    public bool Backspace(bool word = false)
    {
        if (HasSelection)
        {
            return DeleteSelection();
        }

        if (caret == 0)
        {
            return false;
        }

        var from = word ? WordStartBefore(caret) : caret - 1;
        text = text.Remove(from, caret - from);
        caret = anchor = from;
        return true;
    }

    public bool Delete(bool word = false)
    {
        if (HasSelection)
        {
            return DeleteSelection();
        }

        if (caret >= text.Length)
        {
            return false;
        }

        var to = word ? WordEndAfter(caret) : caret + 1;
        text = text.Remove(caret, to - caret);
        return true;
    }

    public void MoveLeft(bool extend = false, bool word = false)
    {
        if (HasSelection && !extend)
        {
            caret = anchor = SelectionStart;
            return;
        }

        MoveTo(word ? WordStartBefore(caret) : Math.Max(0, caret - 1), extend);
    }

    public void MoveRight(bool extend = false, bool word = false)
    {
        if (HasSelection && !extend)
        {
            caret = anchor = SelectionEnd;
            return;
        }

        MoveTo(word ? WordEndAfter(caret) : Math.Min(text.Length, caret + 1), extend);
    }

    public void MoveHome(bool extend = false) => MoveTo(0, extend);

    public void MoveEnd(bool extend = false) => MoveTo(text.Length, extend);

    /// <summary>Puts the caret at a position; with <paramref name="extend"/> the selection grows to it.</summary>
    public void MoveTo(int position, bool extend = false)
    {
        caret = Math.Clamp(position, 0, text.Length);
        if (!extend)
        {
            anchor = caret;
        }
    }

    public void Select(int from, int to)
    {
        anchor = Math.Clamp(from, 0, text.Length);
        caret = Math.Clamp(to, 0, text.Length);
    }

    public void SelectAll() => Select(0, text.Length);

    /// <summary>Selects the word around a position.</summary>
    public void SelectWord(int position)
    {
        position = Math.Clamp(position, 0, text.Length);
        var start = position;
        while (start > 0 && IsWordChar(text[start - 1]))
        {
            start--;
        }

        var end = position;
        while (end < text.Length && IsWordChar(text[end]))
        {
            end++;
        }

        Select(start, end);
    }

    public bool DeleteSelection()
    {
        if (!HasSelection)
        {
            return false;
        }

        var s = SelectionStart;
        text = text.Remove(s, SelectionEnd - s);
        caret = anchor = s;
        return true;
    }

    private void InsertFiltered(string typed)
    {
        var sb = new StringBuilder(text, 0, caret, text.Length + typed.Length);
        var tail = text[caret..];
        var pos = caret;
        foreach (var raw in typed)
        {
            var c = raw is '\n' or '\r' or '\t' ? ' ' : raw;
            if (ContentType == ContentType.Decimal && c == ',')
            {
                c = '.';
            }

            if (char.IsControl(c))
            {
                continue;
            }

            if (MaxLength > 0 && sb.Length + tail.Length >= MaxLength)
            {
                break;
            }

            if (!Accepts(sb, tail, pos, c))
            {
                continue;
            }

            sb.Append(c);
            pos++;
        }

        text = sb.Append(tail).ToString();
        caret = anchor = pos;
    }

    private bool Accepts(StringBuilder before, string after, int pos, char c)
    {
        switch (ContentType)
        {
            case ContentType.Integer:
                if (c == '-')
                {
                    return pos == 0 && !after.StartsWith('-');
                }

                return char.IsAsciiDigit(c) && !(pos == 0 && after.StartsWith('-'));
            case ContentType.Decimal:
                if (c == '-')
                {
                    return pos == 0 && !after.StartsWith('-');
                }

                if (c == '.')
                {
                    return !Contains(before, '.') && !after.Contains('.', StringComparison.Ordinal) && !(pos == 0 && after.StartsWith('-'));
                }

                return char.IsAsciiDigit(c) && !(pos == 0 && after.StartsWith('-'));
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (var i = 0; i < sb.Length; i++)
        {
            if (sb[i] == c)
            {
                return true;
            }
        }

        return false;
    }

    private int WordStartBefore(int pos)
    {
        var i = pos;
        while (i > 0 && !IsWordChar(text[i - 1]))
        {
            i--;
        }

        while (i > 0 && IsWordChar(text[i - 1]))
        {
            i--;
        }

        return i;
    }

    private int WordEndAfter(int pos)
    {
        var i = pos;
        while (i < text.Length && !IsWordChar(text[i]))
        {
            i++;
        }

        while (i < text.Length && IsWordChar(text[i]))
        {
            i++;
        }

        return i;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c) || c == '_';
}
