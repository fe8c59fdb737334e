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

    /// <summary>Set when the settings file exists but cannot be read: then nothing is known about the cipher.</summary>
    private string? fileProblem;

    /// <summary>True when saves can be written and read with these settings.</summary>
    public bool IsUsable => Problem == null;

    /// <summary>What is wrong with these settings, naming the setting to fix; null when they are usable. Never
    /// contains the phrase or the salt.</summary>
    public string? Problem
    {
        get
        {
            if (fileProblem != null) return fileProblem;
            if (!cipher) return null;
            if (string.IsNullOrEmpty(passPhrase))
                return $"セーブの暗号化が有効ですが、パスフレーズがありません ({PassPhraseVariable} または {ResourcePath}.json の passPhrase)";
            if (string.IsNullOrEmpty(salt))
                return $"セーブの暗号化が有効ですが、ソルトがありません ({SaltVariable} または {ResourcePath}.json の salt)";
            return null;
        }
    }

    /// <summary>Replaces the settings in force (tests, tools).</summary>
    public static void Override(SaveSettings? settings) => current = settings;

    public static SaveSettings Read(string? contentRoot = null)
    {
        SaveSettings result = new();
        var file = Path.Combine(contentRoot ?? Resources.Root, ResourcePath + ".json");
        if (File.Exists(file))
        {
            try
            {
                result = JsonSerializer.Deserialize<SaveSettings>(File.ReadAllText(file), Resources.JsonOptions) ?? new SaveSettings();
            }
            catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
            {
                // Only the file's name goes to the log: its content may hold the phrase. Guessing "no cipher"
                // could set an encrypted save aside as unreadable, so the settings count as unusable instead.
                Debug.LogError("save settings could not be read: " + ResourcePath + ".json");
                result = new SaveSettings { fileProblem = $"セーブの設定ファイル {ResourcePath}.json を読めません ({e.GetType().Name})" };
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
