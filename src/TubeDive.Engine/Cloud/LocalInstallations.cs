using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;

namespace TubeDive.Engine.Cloud;

/// <summary>
/// The installation identifier: 22 URL-safe characters from 16 secure random bytes, made on
/// first use and kept in <c>cloud/installation_id</c>. A damaged file is replaced by a new
/// identifier, with a warning.
/// </summary>
internal sealed class LocalInstallations : ICloudInstallations
{
    private const int IdLength = 22;

    // The identifier and its line end, with room for stray white space; anything longer is damaged.
    private const int MaxFileBytes = 256;

    private readonly Lock _gate = new();
    private readonly string _path;
    private string? _id;

    public LocalInstallations(string cloudDirectory) => _path = Path.Combine(cloudDirectory, "installation_id");

    public Task<string> GetIdAsync() => Task.Run(GetOrCreate);

    /// <summary>The identifier, made and kept if there is none yet; the same for every caller.</summary>
    public string GetOrCreate()
    {
        lock (_gate)
        {
            return _id ??= LoadOrCreate();
        }
    }

    private string LoadOrCreate()
    {
        try
        {
            switch (DurableFile.TryRead(_path, MaxFileBytes, out byte[] bytes))
            {
                case ReadOutcome.Read:
                    string text = Encoding.UTF8.GetString(bytes).Trim();
                    if (IsWellFormed(text))
                    {
                        return text;
                    }

                    Log.Warning($"Installation identifier file {_path} is damaged; a new identifier is made");
                    break;
                case ReadOutcome.TooLarge:
                    Log.Warning($"Installation identifier file {_path} is damaged (larger than {MaxFileBytes} bytes); a new identifier is made");
                    break;
                case ReadOutcome.NotAFile:
                    Log.Warning($"Installation identifier file {_path} is damaged (a folder); a new identifier is made");
                    break;
            }
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not read the installation identifier {_path} ({ex.Message}); a new identifier is made");
        }

        string id = NewId();
        try
        {
            DurableFile.WriteWhole(_path, Encoding.UTF8.GetBytes(id + "\n"));
        }
        catch (Exception ex) when (DurableFile.IsFileSystemFailure(ex))
        {
            Log.Warning($"Could not keep the installation identifier in {_path} ({ex.Message}); it holds for this run only");
        }

        return id;
    }

    private static string NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        return Base64Url.EncodeToString(bytes);
    }

    internal static bool IsWellFormed(string text)
    {
        if (text.Length != IdLength)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')
            {
                return false;
            }
        }

        return true;
    }
}
