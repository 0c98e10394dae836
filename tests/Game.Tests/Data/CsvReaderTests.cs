using Pavo;

namespace Game.Tests.Data;

public class CsvReaderTests
{
    // Lines joined by '|', cells by '¦'.
    [Theory]
    [InlineData("", "")]
    [InlineData("a,b,c", "a¦b¦c")]
    [InlineData("a,b\nc,d", "a¦b|c¦d")]
    [InlineData("a,b\nc,d\n", "a¦b|c¦d")]                     // a final line feed adds no empty line
    [InlineData("a\r\nb\r\n", "a|b")]                         // carriage returns are dropped
    [InlineData("a\nb\r", "a")]                               // a final carriage return drops the unfinished line
    [InlineData("a\n\nb", "a||b")]                            // an empty line is one empty cell
    [InlineData("a,", "a¦")]                                  // a final comma still ends the line
    [InlineData("\"x,y\",z", "x,y¦z")]                        // comma inside quotes
    [InlineData("\"say \"\"hi\"\", ok\"", "say \"hi\", ok")]   // doubled quotes and a comma inside quotes
    [InlineData("\"two\nlines\",n", "two\nlines¦n")]          // line feed inside quotes
    [InlineData("\"a\"b,c", "ab¦c")]                          // text after a closing quote stays in the cell
    [InlineData("\"q\"", "q")]                                // a closing quote as the last character
    [InlineData("\"\"\"\"", "\"")]                            // a doubled quote as the last characters
    [InlineData("a,\"\",b", "a¦¦b")]                          // an empty quoted cell
    [InlineData("\"a\r\nb\"", "a\nb")]                        // carriage return dropped inside quotes too
    public void Reads_cells_and_lines(string text, string expected)
    {
        var lines = new List<string>();
        var numbers = new List<int>();
        CsvReader.Read(text, (n, cells) => { numbers.Add(n); lines.Add(string.Join("¦", cells)); });
        Assert.Equal(expected, string.Join("|", lines));
        Assert.Equal(Enumerable.Range(0, lines.Count), numbers);
    }

    [Theory]
    [InlineData("Level\nL1\nL2", "L1,L2")]
    [InlineData("Order,Level,Note\n1,L1,x\n2,\"L,2\",", "L1,L,2")]
    [InlineData("Order,Level\n1,L1\n2\n3,L3", "L1,L3")]          // a short line is reported and skipped
    [InlineData("Order,Name\n1,L1", "")]                         // no Level column
    [InlineData("Level,Level\nA,B", "")]                         // a repeated column name
    [InlineData("Level\nL1\n\nL2\n", "L1,L2")]                   // an empty entry is skipped
    public void Level_column_is_read_and_content_faults_are_survived(string table, string expected)
    {
        var got = AssetManager.ReadLevelColumn(table, "test");
        Assert.Equal(expected, string.Join(",", got));
    }
}
