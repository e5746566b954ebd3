using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace StationKeeper.Engine.Content;

/// <summary>
/// Designer data loaded by resource path: a path relative to the resource folder, with '/' separators
/// and without extension ("Balance/GameBalanceConfigs" is the file Balance/GameBalanceConfigs.json).
/// Every failure is one <see cref="ContentException"/> naming the file.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] _extensions = [".json", ".txt"];
    private static ResourceStore? _default;

    private readonly string _root;

    public ResourceStore(string rootFolder)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
    }

    /// <summary>The "Resources" folder beside the program.</summary>
    public static ResourceStore Default => _default ??= new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public string Root => _root;

    /// <summary>Whether a file exists for the resource path (a path that leaves the root never does).</summary>
    public bool Exists(string resourcePath) => TryResolve(resourcePath, out var file, out _) && file is not null;

    /// <summary>The full file name for a resource path; throws when the path is not valid or no file exists.</summary>
    public string GetFile(string resourcePath)
    {
        if (!TryResolve(resourcePath, out var file, out var problem))
            throw new ContentException(resourcePath, problem!);
        return file ?? throw new ContentException(DisplayName(resourcePath), $"missing: no resource file under {_root}.");
    }

    public string ReadText(string resourcePath)
    {
        var file = GetFile(resourcePath);
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Relative(file), $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Parses the resource as a JSON document (the caller disposes it).</summary>
    public JsonDocument LoadDocument(string resourcePath)
    {
        var file = GetFile(resourcePath);
        var text = ReadText(resourcePath);
        return ParseDocument(text, Relative(file));
    }

    /// <summary>Reads the resource as a <typeparamref name="T"/> with the reader given (one written at compile time).</summary>
    public T Load<T>(string resourcePath, JsonTypeInfo<T> reader) where T : class
    {
        var file = GetFile(resourcePath);
        return Deserialize(ReadText(resourcePath), Relative(file), reader);
    }

    /// <summary>Reads the resource as a <typeparamref name="T"/> by reflection over its members (tools and tests).</summary>
    [RequiresUnreferencedCode("Reads the record's members by reflection; the program reads its records with readers written at compile time.")]
    [RequiresDynamicCode("Reads the record's members by reflection; the program reads its records with readers written at compile time.")]
    public T Load<T>(string resourcePath, JsonSerializerOptions? options = null) where T : class
    {
        JsonTypeInfo<T> reader;
        try
        {
            reader = (JsonTypeInfo<T>)(options ?? JsonSerializerOptions.Default).GetTypeInfo(typeof(T));
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new ContentException(Relative(GetFile(resourcePath)), $"cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
        return Load(resourcePath, reader);
    }

    /// <summary>Parses JSON text as a document; <paramref name="fileName"/> names it in errors.</summary>
    public static JsonDocument ParseDocument(string text, string fileName)
    {
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, $"malformed JSON at {Where(e)}: {FirstSentence(e.Message)}", e);
        }
    }

    /// <summary>Reads JSON text as a <typeparamref name="T"/> with the reader given; <paramref name="fileName"/> names it in errors.</summary>
    public static T Deserialize<T>(string text, string fileName, JsonTypeInfo<T> reader) where T : class
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize(text, reader);
        }
        catch (JsonException e) when (e.InnerException is JsonException)
        {
            throw new ContentException(fileName, $"malformed JSON at {Where(e)}: {FirstSentence(e.Message)}", e);
        }
        catch (JsonException e)
        {
            var at = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" ({e.Path})";
            throw new ContentException(fileName, $"cannot be read as {typeof(T).Name} at {Where(e)}{at}: {FirstSentence(e.Message)}", e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw new ContentException(fileName, $"cannot be read as {typeof(T).Name}: {e.Message}", e);
        }
        return value ?? throw new ContentException(fileName, $"holds no {typeof(T).Name} (the file is null).");
    }

    private bool TryResolve(string resourcePath, out string? file, out string? problem)
    {
        file = null;
        problem = null;
        if (string.IsNullOrWhiteSpace(resourcePath))
        {
            problem = "empty resource path.";
            return false;
        }
        var normal = resourcePath.Replace('\\', '/');
        if (Path.IsPathRooted(normal) || normal.StartsWith('/') || normal.Contains(':'))
        {
            problem = "a resource path must be relative to the resource folder.";
            return false;
        }
        foreach (var part in normal.Split('/'))
        {
            if (part is ".." or "." || part.Length == 0)
            {
                problem = "a resource path may not contain empty, '.' or '..' parts.";
                return false;
            }
        }
        var basePath = Path.GetFullPath(Path.Combine(_root, normal.Replace('/', Path.DirectorySeparatorChar)));
        if (!basePath.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            problem = "the resource path leaves the resource folder.";
            return false;
        }
        foreach (var ext in _extensions)
        {
            if (File.Exists(basePath + ext))
            {
                file = basePath + ext;
                return true;
            }
        }
        if (Path.HasExtension(basePath) && File.Exists(basePath)) file = basePath;
        return true;
    }

    private string Relative(string file) => Path.GetRelativePath(_root, file).Replace('\\', '/');

    private static string DisplayName(string resourcePath) =>
        Path.HasExtension(resourcePath) ? resourcePath : resourcePath + ".json";

    private static string Where(JsonException e) =>
        e.LineNumber is { } line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "an unknown place";

    private static string FirstSentence(string message)
    {
        // System.Text.Json appends "Path: $ | LineNumber: ..." which the caller already reports.
        var cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
