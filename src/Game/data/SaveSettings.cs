using System.Text.Json;
using Engine;

namespace Game;

/// <summary>How the save file is protected. Read from the optional content file "Settings/SaveSettings.json",
/// then overridden by the environment (SUGOROKU_SAVE_CIPHER 1/0, SUGOROKU_SAVE_PASSPHRASE, SUGOROKU_SAVE_SALT)
/// so that a build can carry its own phrase without it living in the source. The values are never logged.</summary>
public sealed class SaveSettings
{
    public const string ResourcePath = "Settings/SaveSettings";
    public const string CipherVariable = "SUGOROKU_SAVE_CIPHER";
    public const string PassPhraseVariable = "SUGOROKU_SAVE_PASSPHRASE";
    public const string SaltVariable = "SUGOROKU_SAVE_SALT";

    private static SaveSettings? current;

    public bool cipher;
    public string passPhrase = "";
    public string salt = "";

    /// <summary>The settings in force, read once per process.</summary>
    public static SaveSettings Current => current ??= Read();

    /// <summary>True when the cipher is on and a pass phrase and salt are configured.</summary>
    public bool IsUsable => !cipher || (!string.IsNullOrEmpty(passPhrase) && !string.IsNullOrEmpty(salt));

    /// <summary>Replaces the settings in force (tests, tools).</summary>
    public static void Override(SaveSettings? settings) => current = settings;

    internal static SaveSettings Read()
    {
        SaveSettings result = new();
        var file = Path.Combine(Resources.Root, ResourcePath + ".json");
        if (File.Exists(file))
        {
            try
            {
                result = JsonSerializer.Deserialize<SaveSettings>(File.ReadAllText(file), Resources.JsonOptions) ?? new SaveSettings();
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                // Only the file's name goes to the log: its content may hold the phrase.
                Debug.LogError("save settings could not be read: " + ResourcePath);
                result = new SaveSettings();
            }
        }
        result.passPhrase ??= "";
        result.salt ??= "";

        var cipherText = Environment.GetEnvironmentVariable(CipherVariable);
        if (cipherText == "1") result.cipher = true;
        else if (cipherText == "0") result.cipher = false;
        var phrase = Environment.GetEnvironmentVariable(PassPhraseVariable);
        if (!string.IsNullOrEmpty(phrase)) result.passPhrase = phrase;
        var salt = Environment.GetEnvironmentVariable(SaltVariable);
        if (!string.IsNullOrEmpty(salt)) result.salt = salt;
        return result;
    }

    public override string ToString() => "SaveSettings(cipher=" + cipher + ")";
}
