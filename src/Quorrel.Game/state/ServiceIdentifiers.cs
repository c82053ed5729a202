using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quorrel.Game.State;

/// <summary>
/// The deployment's account identifiers of the outside services. Defaults come from the embedded
/// ServiceIdentifiers.json; each environment variable below, when set, replaces its entry. Read once, on first use,
/// and checked for the form each service expects so a misconfiguration fails at start with a clear message.
/// </summary>
public sealed partial record ServiceIdentifiers(
    string BackendTitleID,
    string RoomServiceAppID,
    string ChatServiceAppID,
    string adNetworkAndroidID)
{
    public const string BackendTitleIdVariable = "QUORREL_BACKEND_TITLE_ID";
    public const string RoomServiceAppIdVariable = "QUORREL_ROOM_SERVICE_APP_ID";
    public const string ChatServiceAppIdVariable = "QUORREL_CHAT_SERVICE_APP_ID";
    public const string AdNetworkAndroidIdVariable = "QUORREL_AD_NETWORK_ANDROID_ID";

    private const string ResourceName = "Quorrel.Game.State.ServiceIdentifiers.json";

    private static readonly Lazy<ServiceIdentifiers> current = new(() => Load(Environment.GetEnvironmentVariable).Validated());

    public static ServiceIdentifiers Current => current.Value;

    /// <summary>The embedded defaults with every set variable of <paramref name="readVariable"/> applied.</summary>
    public static ServiceIdentifiers Load(Func<string, string?> readVariable)
    {
        using var stream = typeof(ServiceIdentifiers).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The embedded resource {ResourceName} is missing from the build.");
        using var json = JsonDocument.Parse(stream);
        string Entry(string name, string variable) =>
            readVariable(variable) is { Length: > 0 } overridden ? overridden
            : json.RootElement.TryGetProperty(name, out var value) && value.GetString() is { } text ? text
            : throw new InvalidOperationException($"{ResourceName} has no entry \"{name}\".");

        return new ServiceIdentifiers(
            Entry(nameof(BackendTitleID), BackendTitleIdVariable),
            Entry(nameof(RoomServiceAppID), RoomServiceAppIdVariable),
            Entry(nameof(ChatServiceAppID), ChatServiceAppIdVariable),
            Entry(nameof(adNetworkAndroidID), AdNetworkAndroidIdVariable));
    }

    /// <summary>Returns this value, or throws naming every entry that does not have its service's form.</summary>
    public ServiceIdentifiers Validated()
    {
        var problems = new List<string>();
        if (!TitleIdForm().IsMatch(BackendTitleID))
            problems.Add($"BackendTitleID \"{BackendTitleID}\" must be 5 hexadecimal characters");
        if (!IsGuid(RoomServiceAppID))
            problems.Add($"RoomServiceAppID \"{RoomServiceAppID}\" must be a 36-character GUID");
        if (!IsGuid(ChatServiceAppID))
            problems.Add($"ChatServiceAppID \"{ChatServiceAppID}\" must be a 36-character GUID");
        if (!AdUnitForm().IsMatch(adNetworkAndroidID))
            problems.Add($"adNetworkAndroidID \"{adNetworkAndroidID}\" must be 38 characters: an 11-character publisher prefix, 16 digits, \"/\" and 10 digits");
        return problems.Count == 0 ? this
            : throw new InvalidOperationException("Service identifiers are misconfigured: " + string.Join("; ", problems) + ".");
    }

    private static bool IsGuid(string value) =>
        value.Length == 36 && Guid.TryParseExact(value, "D", out _);

    [GeneratedRegex("^[0-9A-Fa-f]{5}$", RegexOptions.CultureInvariant)]
    private static partial Regex TitleIdForm();

    [GeneratedRegex(@"^\S{11}[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex AdUnitForm();
}
