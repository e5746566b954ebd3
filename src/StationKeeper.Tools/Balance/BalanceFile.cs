using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using StationKeeper.Engine.Content;
using StationKeeper.Game.Config;
using StationKeeper.Tools.Sheets;

namespace StationKeeper.Tools.Balance;

/// <summary>
/// The balance file the game loads ("Balance/GameBalanceConfigs.json"): read as the game reads it, and
/// written in the same layout as the shipped file (two-space indents, fields in record order,
/// enumerations by number, whole real numbers as "120.0"), so an unchanged balance writes the same text.
/// The authoring fields of the root are kept, except a credential, which never goes into the file.
/// </summary>
public static class BalanceFile
{
    public const string CREDENTIALS_FIELD = "_credentials";

    private static readonly JsonSerializerOptions _write = CreateWriteOptions();

    /// <summary>The balance root and its designed record, as the game would load them; bad data throws with the file named.</summary>
    public static GameBalanceConfigs Read(string path)
    {
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new SheetException($"The balance file '{full}' does not exist");
        var store = new ResourceStore(Path.GetDirectoryName(full)!);
        try
        {
            var root = store.Load(Path.GetFileNameWithoutExtension(full), BalanceJson.Reader<GameBalanceConfigs>());
            BalanceValidator.Validate(root.DesignedBalance, full);
            return root;
        }
        catch (ContentException e)
        {
            throw new SheetException(e.Message);
        }
    }

    /// <summary>The text of a balance file holding <paramref name="balance"/> with the authoring fields of <paramref name="root"/>.</summary>
    public static string Format(BalanceConfig balance, GameBalanceConfigs root)
    {
        var file = new Dictionary<string, object?>
        {
            ["_defaultBalance"] = balance,
            [CREDENTIALS_FIELD] = null,
            ["_tableInfos"] = root.TableInfos,
        };
        return JsonSerializer.Serialize(file, _write).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>Writes the file through a temporary file, so a failed write never leaves half a balance.</summary>
    public static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.WriteAllText(temp, text, new UTF8Encoding(false));
        File.Move(temp, full, overwrite: true);
    }

    private static JsonSerializerOptions CreateWriteOptions()
    {
        // The file is written as a tree the game's compile-time readers do not cover: what they do not cover is written by reflection.
        var o = new JsonSerializerOptions(BalanceJson.Options)
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = JsonTypeInfoResolver.Combine(BalanceJson.Options.TypeInfoResolver, new DefaultJsonTypeInfoResolver()),
        };
        o.Converters.Insert(0, new RealNumberConverter());
        return o;
    }

    /// <summary>Writes a real number as the shipped file does: shortest form, a whole number keeping ".0".</summary>
    private sealed class RealNumberConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options)
        {
            var text = value.ToString(CultureInfo.InvariantCulture);
            if (!float.IsFinite(value)) throw new SheetException($"{text} cannot be stored in the balance file");
            writer.WriteRawValue(text.Contains('.') || text.Contains('E') ? text : text + ".0");
        }
    }
}
