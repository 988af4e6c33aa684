namespace Wobblepot.Platform.Gui;

/// <summary>What a key of the on-screen keyboard does.</summary>
public enum OnScreenKeyKind { Character, Shift, Space, Backspace, Paste, Done }

/// <summary>One key: its label, what it types (for a character key) and how many columns wide it is.</summary>
public readonly record struct OnScreenKey(string Label, OnScreenKeyKind Kind, char Character, int Span);

/// <summary>
/// The keys of the on-screen keyboard: Latin letters, digits and the symbols a web address or a
/// name needs, then shift, space, backspace, a paste of the clipboard and done. Labels are symbols
/// or key names, the same in every language.
/// </summary>
public static class OnScreenKeyboardLayout
{
    /// <summary>Columns of every row.</summary>
    public const int Columns = 13;

    private static readonly string[] CharacterRows =
    {
        "1234567890-_~",
        "qwertyuiop/:+",
        "asdfghjkl.?=!",
        "zxcvbnm,@&%#;",
    };

    public static readonly IReadOnlyList<IReadOnlyList<OnScreenKey>> Rows = Build();

    private static List<IReadOnlyList<OnScreenKey>> Build()
    {
        var rows = new List<IReadOnlyList<OnScreenKey>>();
        foreach (var row in CharacterRows)
            rows.Add(row.Select(c => new OnScreenKey(c.ToString(), OnScreenKeyKind.Character, c, 1)).ToArray());
        rows.Add(new[]
        {
            new OnScreenKey("⇧", OnScreenKeyKind.Shift, '\0', 2),
            new OnScreenKey("␣", OnScreenKeyKind.Space, ' ', 5),
            new OnScreenKey("⌫", OnScreenKeyKind.Backspace, '\0', 2),
            new OnScreenKey("Ctrl+V", OnScreenKeyKind.Paste, '\0', 2),
            new OnScreenKey("✓", OnScreenKeyKind.Done, '\0', 2),
        });
        return rows;
    }

    /// <summary>The first column a key covers.</summary>
    public static int ColumnOf(int row, int index)
    {
        var col = 0;
        for (var i = 0; i < index; i++) col += Rows[row][i].Span;
        return col;
    }

    /// <summary>The key of a row covering a column (the last one past the end).</summary>
    public static int KeyAt(int row, int column)
    {
        var keys = Rows[row];
        var col = 0;
        for (var i = 0; i < keys.Count; i++)
        {
            col += keys[i].Span;
            if (column < col) return i;
        }
        return keys.Count - 1;
    }

    /// <summary>Where a key is: row and index within the row, of the first key of that kind (and character).</summary>
    public static (int Row, int Index) Find(OnScreenKeyKind kind, char character = '\0')
    {
        for (var r = 0; r < Rows.Count; r++)
            for (var i = 0; i < Rows[r].Count; i++)
                if (Rows[r][i].Kind == kind && (kind != OnScreenKeyKind.Character || Rows[r][i].Character == char.ToLowerInvariant(character)))
                    return (r, i);
        return (-1, -1);
    }
}
