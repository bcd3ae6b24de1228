using System.Text;
using System.Text.Json;
using TubeDive.Engine.Storage;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// Reads and checks a level file. A file that cannot be played comes back as an error naming
/// the file and the field ("MapLevel_3.json: road[2].width: …"), never as a half-built level
/// and never as an exception: whatever the file holds, the game shows why and moves on.
/// </summary>
public static class LevelFileLoader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static LevelLoadResult LoadFile(string path)
    {
        string file = Path.GetFileName(path);
        ReadOutcome outcome;
        byte[] bytes;
        try
        {
            outcome = DurableFile.TryRead(path, LevelLimits.MaxFileBytes, out bytes);
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            return LevelLoadResult.Failure($"{file}: (file): cannot be read ({ex.Message})");
        }

        switch (outcome)
        {
            case ReadOutcome.Missing:
                return LevelLoadResult.Failure($"{file}: (file): cannot be read (there is no such file)");
            case ReadOutcome.NotAFile:
                return LevelLoadResult.Failure($"{file}: (file): cannot be read (it is a folder)");
            case ReadOutcome.TooLarge:
                return LevelLoadResult.Failure($"{file}: (file): is larger than {LevelLimits.MaxFileBytes / 1024} KiB, the most a level file may hold");
        }

        string text;
        try
        {
            // An editor may start the file with a byte order mark; the text begins after it.
            ReadOnlySpan<byte> content = bytes;
            ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
            text = StrictUtf8.GetString(content.StartsWith(mark) ? content[mark.Length..] : content);
        }
        catch (DecoderFallbackException)
        {
            return LevelLoadResult.Failure($"{file}: (file): is not UTF-8 text");
        }

        return Parse(file, text);
    }

    /// <summary>Reads level text; <paramref name="file"/> names it in errors and must be "MapLevel_N.json".</summary>
    public static LevelLoadResult Parse(string file, string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return LevelLoadResult.Failure($"{file}: (file): is empty");
        }

        LevelLayout layout;
        try
        {
            using var document = JsonDocument.Parse(text, Options);
            layout = LevelLayoutReader.Read(document.RootElement);
        }
        catch (JsonException ex)
        {
            string line = ex.LineNumber.HasValue ? $"line {ex.LineNumber.Value + 1}" : "(file)";
            string? field = BrokenFieldFinder.FieldWhoseValueBreaks(text);
            return LevelLoadResult.Failure(field == null
                ? $"{file}: {line}: {Explain(ex)}"
                : $"{file}: {field}: {Explain(ex).TrimEnd('.')}, on {line}");
        }
        catch (LevelFileProblem problem)
        {
            return LevelLoadResult.Failure($"{file}: {problem.Message}");
        }

        string? fault = LevelLayoutValidator.Validate(file, layout);
        return fault == null ? LevelLoadResult.Success(layout) : LevelLoadResult.Failure($"{file}: {fault}");
    }

    private static string Explain(JsonException ex)
    {
        string message = ex.Message;

        // The reader's own text carries a second copy of the position; keep the first sentence.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
