/*
 * Walks the line once, a flag telling whether a comma ends a field or belongs to it;
 * FrameTimeTable splits its header and frame lines here.
 */
using System.Text;

namespace TubeDive.PerfSummary;

/// <summary>Splits one CSV line into its fields, with the log's quoting (a field in double quotes, a quote inside doubled).</summary>
public static class CsvLine
{
    public static List<string> Split(string line)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c != '"')
                {
                    field.Append(c);
                }
                else if (i + 1 < line.Length && line[i + 1] == '"')
                {
                    field.Append('"');
                    // Skips the second quote of the pair, which would otherwise close the field:
                    // "a""b" reads as a"b.
                    i++;
                }
                else
                {
                    quoted = false;
                }
            }
            else if (c == '"')
            {
                quoted = true;
            }
            else if (c == ',')
            {
                fields.Add(field.ToString());
                field.Clear();
            }
            else
            {
                field.Append(c);
            }
        }

        // No comma follows the last field, so it is added here: "a," gives two fields, an empty
        // line one.
        fields.Add(field.ToString());
        return fields;
    }
}
