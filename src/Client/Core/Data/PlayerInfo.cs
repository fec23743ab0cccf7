using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Holdem.Core;

/// <summary>Interface languages, stored by number.</summary>

/// <summary>The device record: switches, language, phone region and the remembered phone login.</summary>
public sealed class PlayerInfo
{
    public DateTime firstLoginDateTime = DateTime.Now;
    public DateTime lastLoginDateTime = DateTime.Now;
    public DateTime lastExitDateTime = DateTime.Now;
    public string? initVersion;
    public string? preVersion;
    public bool mute;
    public bool muteBg;
    public bool noVibrate;
    public bool isReadPrivacy = true;
    public bool isRememberPwd = true;
    public bool isPhoneLogined;
    /// <summary>Only ever read from older records: it is handed to the credential store at once and
    /// never written back (see <see cref="DataMgr.CredentialStore"/>).</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? password;
    public string? phone;
    public int regionId = DataMgr.DefaultRegionId;
    public int regionIndex;
    public LanguageType currLanguage = LanguageType.English;
    public bool isOver18 = true;
    public bool isGuide;
    // The cash-out account is a secret of its user: it lives in the credential store (Holdem.Commerce.WithdrawInputStore), not here.
}

/// <summary>The per-user record: small per-account flags.</summary>
public sealed class PlayerInfo2
{
    public bool isGuide;
    public int chargeShakeLeftTime = DataMgr.chargeShakeTime;
}

/// <summary>Where the remembered phone password lives; the saved records never hold it.
/// The platform's keychain takes this place; the default keeps it for the run only.</summary>
public interface ICredentialStore
{
    string? GetPassword(string? phone);
    void SetPassword(string? phone, string? password);
}

public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _byPhone = new(StringComparer.Ordinal);
    public string? GetPassword(string? phone) => _byPhone.TryGetValue(phone ?? "", out var p) ? p : null;

    public void SetPassword(string? phone, string? password)
    {
        if (string.IsNullOrEmpty(password)) _byPhone.Remove(phone ?? "");
        else _byPhone[phone ?? ""] = password;
    }
}

/// <summary>JSON of the saved records: fields by name, date-times in the invariant general form,
/// enums by number.</summary>
internal static class RecordJson
{
    public static readonly JsonSerializerOptions Options = Create();

    private static Task? _warm;

    /// <summary>Writes a fresh record of each kind once, on a worker: the serializer builds its write
    /// paths for them there (reflection and emitted accessors, tens of milliseconds that compiling
    /// ahead does not remove), not in the frame of the first save a minute after login. The
    /// serializer's cache lives with <see cref="Options"/>, so once a process is enough.</summary>
    public static Task WarmUp() => _warm ??= Task.Run(() =>
    {
        try
        {
            JsonSerializer.Serialize(new PlayerInfo(), Options);
            JsonSerializer.Serialize(new PlayerInfo2(), Options);
        }
        catch (Exception e) { Engine.Debug.LogWarning("warming the record writer failed: " + e.Message); }
    });

    private static JsonSerializerOptions Create()
    {
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            NumberHandling = JsonNumberHandling.AllowReadingFromString,
        };
        o.Converters.Add(new InvariantDateTimeConverter());
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    private sealed class InvariantDateTimeConverter : JsonConverter<DateTime>
    {
        public override DateTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String &&
                DateTime.TryParse(reader.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.None, out var d))
                return d;
            throw new JsonException("not a date-time");
        }

        public override void Write(Utf8JsonWriter writer, DateTime value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.ToString("G", CultureInfo.InvariantCulture));
    }
}
