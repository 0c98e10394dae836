using System.Text;

namespace Pavo;

/// <summary>
/// The comma-separated reader shared by the level-order and translation tables. One pass, character by
/// character. Carriage returns are dropped everywhere; outside quotes a comma ends the cell and a line
/// feed ends the cell and the line; a double quote toggles quoting, and inside quotes a doubled quote is
/// one literal quote. When the last character is neither CR nor LF the last cell and line are handed
/// over; a text ending in LF hands over no extra empty line, and one ending in CR drops its unfinished
/// last line.
/// </summary>
public static class CsvReader
{
    /// <summary>Called once per line with the 0-based line number and its cells (the list is reused:
    /// copy it to keep it).</summary>
    public delegate void LineHandler(int line, List<string> cells);

    public static void Read(string text, LineHandler onLine)
    {
        var cell = new StringBuilder();
        var cells = new List<string>();
        int lineNo = 0;
        bool quoted = false;
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\r')
            {
                // ignored in and out of quotes
            }
            else if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < n && text[i + 1] == '"') { cell.Append('"'); i++; }
                    else quoted = false;
                }
                else cell.Append(c);
            }
            else if (c == ',')
            {
                EndCell();
            }
            else if (c == '\n')
            {
                EndCell();
                EndLine();
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else cell.Append(c);

            if (i >= n - 1 && c != '\r' && c != '\n')
            {
                EndCell();
                EndLine();
            }
        }

        void EndCell()
        {
            cells.Add(cell.ToString());
            cell.Clear();
        }

        void EndLine()
        {
            onLine(lineNo, cells);
            lineNo++;
            cells.Clear();
        }
    }

    /// <summary>Every line as an array of cells.</summary>
    public static List<string[]> ReadAll(string text)
    {
        var lines = new List<string[]>();
        Read(text, (_, cells) => lines.Add(cells.ToArray()));
        return lines;
    }
}
