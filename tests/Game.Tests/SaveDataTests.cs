/*
 * Checks how the game's record travels between memory and the save file: JSON layout, round trip,
 * reload and reset, unreadable files, failed writes, the optional cipher and its settings. The
 * tests change the static GameData and look at the text or bytes at SavePath. The record is loaded
 * on first use, so a test puts its file, clock or settings in place before touching GameData.
 * Restart drops the record in memory, and what is read after it comes from disk.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;
using Game;
using Game.Job;
using Game.MasterData;

namespace Game.Tests;

/// <summary>
/// The record, clock, fault hook and settings are static. xUnit runs the classes of one collection
/// one after another, which keeps them from overlapping.
/// </summary>
[Collection(GameStateCollection.Name)]
public class SaveDataTests : GameStateTest
{
    /// <summary>
    /// Names in the order they must appear in the file. The comparison is by sequence, so adding,
    /// renaming or moving a top-level field fails the layout test until this list agrees.
    /// </summary>
    private static readonly string[] RecordKeys =
    [
        "userId", "nickName", "year", "month", "week", "money", "characterCount", "bgmVolume", "seVolume", "autoSave",
        "canContinue", "canRevival", "currentSquarePosition", "asignList", "characterList", "achieveRegularDefaultEventList",
        "achieveRegularOtherEventList", "achieveRandomDefaultEventList", "achieveRandomOtherEventList", "randomEventIdHistoryList",
        "completedProjectIdList", "reportProjectIdList", "scoreProjectIdList", "_achievement", "goalProjectId",
        "isCompletedGoalProject", "highScore", "uploadedHighScore", "lowScore", "uploadedLowScore", "isProgress", "progressCount", "turnStep",
    ];

    /// <summary>A record with every field away from its new-record value, two employees and one of them assigned.</summary>
    private static void FillRecord()
    {
        GameData.userId = "u-42";
        GameData.nickName = "テスト社長\"\\";
        GameData.year = 2; GameData.month = 3; GameData.week = 4;
        GameData.money = -123;
        GameData.bgmVolume = -20.5f; GameData.seVolume = -80f;
        GameData.autoSave = false; GameData.canContinue = true; GameData.canRevival = true;
        GameData.currentSquarePosition = [1.5f, -2.25f];
        var programmer = PlayData.NewCharacter("Programmer", 3);
        var sales = PlayData.NewCharacter("Sales", 1);
        // Created at level 1 and raised by 3, so level 4 must come back. A load that kept just the
        // starting level would show 1.
        sales.job.LevelUp(3);
        GameData.characterList = [programmer, sales];
        var town = TownMaster.Load().GetTown(1)!;
        // Reuses the programmer object that is in characterList. The file holds him twice, which
        // is why the loaded assignment has a separate copy with the same id.
        GameData.asignList = [new Asign(programmer, town, ProjectMaster.Load().GetProjectById(36)!, 3)];
        GameData.achieveRegularDefaultEventList = [1, 2];
        GameData.achieveRegularOtherEventList = [3];
        GameData.achieveRandomDefaultEventList = [4, 5, 6];
        GameData.achieveRandomOtherEventList = [7];
        GameData.randomEventIdHistoryList = [9, 8];
        GameData.completedProjectIdList = [1, 1, 2];
        GameData.reportProjectIdList = [2];
        GameData.scoreProjectIdList = [1, 2];
        GameData.achievement["Clear"] = true;
        GameData.achievement["Allachievement"] = true;
        GameData.goalProjectId = 36; GameData.isCompletedGoalProject = true;
        GameData.highScore = 9000; GameData.uploadedHighScore = 8000; GameData.lowScore = -50; GameData.uploadedLowScore = -7;
        GameData.isProgress = true; GameData.progressCount = 5;
    }

    [Fact]
    public void WithoutAFileTheRecordIsNewAndNothingIsWritten()
    {
        Assert.Equal("名前を変えてください", GameData.nickName);
        Assert.True(GameData.autoSave);
        Assert.Equal(4, GameData.month);
        Assert.Equal(1, GameData.bgmVolume);
        Assert.Equal([0f, 0f], GameData.currentSquarePosition);
        Assert.Equal(SaveData.AchievementKeys, GameData.achievement.Keys);
        Assert.All(GameData.achievement.Values, Assert.False);
        Assert.Null(GameData.BrokenFileNotice);
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void SavedRecordComesBackAfterARestart()
    {
        FillRecord();
        // The reference for the reloaded record. A field left out by ToJson would be missing on
        // both sides of the comparison, so single values are checked as well.
        var before = SaveData.ToJson(SaveData.Instance);
        GameData.Save();
        Restart();

        Assert.Equal(before, SaveData.ToJson(SaveData.Instance));
        Assert.Equal("テスト社長\"\\", GameData.nickName);
        Assert.Equal((2, 3, 4, -123), (GameData.year, GameData.month, GameData.week, GameData.money));
        Assert.Equal(2, GameData.characterCount);
        Assert.Equal((-20.5f, -80f), (GameData.bgmVolume, GameData.seVolume));
        Assert.Equal([1.5f, -2.25f], GameData.currentSquarePosition);
        Assert.Equal([1, 1, 2], GameData.completedProjectIdList);
        Assert.Equal([9, 8], GameData.randomEventIdHistoryList);
        Assert.Equal(SaveData.AchievementKeys, GameData.achievement.Keys);
        Assert.Equal(["Clear", "Allachievement"], GameData.achievement.Where(p => p.Value).Select(p => p.Key));

        // Jobs come back as plain base jobs and are rebuilt from the job kind with their levels.
        var staff = GameData.characterList;
        // The exact type is compared, because a check for "is a Base" would also accept the
        // derived Programmer and Sales.
        Assert.All(staff, c => Assert.Equal(typeof(Base), c.job.GetType()));
        foreach (var c in staff) c.Reload();
        Assert.IsType<Programmer>(staff[0].job);
        Assert.Equal(3, staff[0].job.Level);
        Assert.IsType<Sales>(staff[1].job);
        Assert.Equal(4, staff[1].job.Level);

        // The assigned employee is a copy of his own, matched by id.
        var entry = GameData.asignList.Single();
        // Reload on the staff does not reach this object, so it needs its own call before its job
        // has the Programmer type.
        entry.character.Reload();
        Assert.Equal(staff[0].id, entry.character.id);
        Assert.NotSame(staff[0], entry.character);
        Assert.IsType<Programmer>(entry.character.job);
        Assert.Equal((36, 1, 3), (entry.project.id, entry.town.id, entry.term));
        Assert.Equal(ProjectMaster.Load().GetProjectById(36)!.necessaryCharacterArray.Length, entry.project.necessaryCharacterArray.Length);
    }

    [Fact]
    public void FileIsCompactJsonWithTheFieldsInOrderAndNestedRecordsWithExactlyTheirFields()
    {
        FillRecord();
        GameData.Save();
        var text = File.ReadAllText(SavePath, Encoding.UTF8);

        Assert.DoesNotContain('\n', text);
        Assert.DoesNotContain(": ", text);
        Assert.Contains("テスト社長", text);   // Japanese is written as is
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(RecordKeys, Keys(root));
        var character = root.GetProperty("characterList")[0];
        Assert.Equal(["id", "name", "job", "jobTypeName"], Keys(character));
        Assert.Equal(["id", "level", "displayName", "salaryBase", "salaryCoefficient", "displayOrder"], Keys(character.GetProperty("job")));
        var asign = root.GetProperty("asignList")[0];
        Assert.Equal(["character", "town", "project", "term"], Keys(asign));
        Assert.Equal(["id", "name", "job", "jobTypeName"], Keys(asign.GetProperty("character")));
        Assert.Equal(["id", "displayName", "townSprite"], Keys(asign.GetProperty("town")));
        var project = asign.GetProperty("project");
        Assert.Equal(["id", "townId", "displayName", "money", "necessaryCharacterArray"], Keys(project));
        Assert.Equal(["jobName", "level", "term"], Keys(project.GetProperty("necessaryCharacterArray")[0]));
        // The achievement table sits in the file as one encoded string, not as a JSON object, so
        // it has to go through AchievementCodec before its pairs can be compared.
        Assert.Equal(GameData.achievement.ToArray(), AchievementCodec.Deserialize(root.GetProperty("_achievement").GetString()!).ToArray());

        static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();
    }

    [Fact]
    public void TownPictureIsSavedByResourcePathAndLookedUpAgain()
    {
        var root = Path.Combine(DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "Town"));
        var png = new byte[24];
        // The eight-byte PNG signature. Width is a big-endian number in bytes 16 to 19 and height
        // in bytes 20 to 23, so setting the last byte of each gives 8 and 4. With no pixel data
        // present, the size has to come from the header alone.
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }.CopyTo(png, 0);
        png[19] = 8; png[23] = 4;   // 8 x 4 pixels
        File.WriteAllBytes(Path.Combine(root, "Town", "Toyosu.png"), png);
        Resources.Root = root;
        Resources.ClearCache();

        var town = new Town { id = 1, displayName = "豊洲", townSprite = "Town/Toyosu" };
        var project = new Project { id = 36, townId = 1, displayName = "p", money = 10 };
        GameData.asignList = [new Asign(new Character { id = 7, name = "林", jobTypeName = "Designer" }, town, project, 2)];
        GameData.Save();
        Assert.Contains("\"townSprite\":\"Town/Toyosu\"", File.ReadAllText(SavePath));

        Restart();
        var sprite = GameData.asignList[0].town.TownSprite;
        Assert.NotNull(sprite);
        Assert.Equal("Town/Toyosu", sprite.Texture.ResourcePath);
        Assert.Equal((8f, 4f), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void ReloadRestoresTheLastSavedValuesAndDeleteResetsOnlyTheMemory()
    {
        GameData.money = 700;
        GameData.nickName = "A";
        GameData.Save();
        var saved = File.ReadAllBytes(SavePath);

        GameData.money = 5;
        GameData.Reload();
        Assert.Equal(700, GameData.money);

        GameData.achievement["Clear"] = true;
        GameData.Delete();
        Assert.Equal(0, GameData.money);
        Assert.Equal("名前を変えてください", GameData.nickName);
        Assert.False(GameData.achievement["Clear"]);
        Assert.Equal(saved, File.ReadAllBytes(SavePath));

        // Delete alone would leave 700 on disk for the next start. Saving afterwards writes the
        // emptied record, so 0 comes back.
        GameData.Save();
        Restart();
        Assert.Equal(0, GameData.money);
    }

    [Fact]
    public void ReloadOfATextWithoutAchievementsKeepsTheTableInMemory()
    {
        File.WriteAllText(SavePath, "{\"money\":42,\"_achievement\":\"\"}");
        Assert.Equal(42, GameData.money);
        GameData.achievement["Event1"] = true;
        GameData.money = 1;

        // Money returns from 1 to 42, but the text brings no achievements, so the table in memory
        // is left alone and Event1 stays true.
        GameData.Reload();
        Assert.Equal(42, GameData.money);
        Assert.True(GameData.achievement["Event1"]);
    }

    [Fact]
    public void FieldsAbsentFromTheFileGetNewRecordValues()
    {
        // The employee has just an id, a job kind and a level. Reload fills in the rest from the
        // job kind, so the display name 営業 appears although the file lacks it, while level 2 is
        // kept.
        File.WriteAllText(SavePath, "{\"money\":42,\"characterList\":[{\"id\":3,\"jobTypeName\":\"Sales\",\"job\":{\"level\":2}}]}");
        Assert.Equal(42, GameData.money);
        Assert.Equal("名前を変えてください", GameData.nickName);
        Assert.True(GameData.autoSave);
        Assert.Equal((1, 4, 1), (GameData.year, GameData.month, GameData.week));
        Assert.Equal(SaveData.AchievementKeys, GameData.achievement.Keys);
        Assert.Empty(GameData.asignList);
        var c = GameData.characterList.Single();
        Assert.Equal("", c.name);
        c.Reload();
        Assert.Equal((2, "営業"), (c.job.Level, c.job.DisplayName));
        Assert.Null(GameData.BrokenFileNotice);
    }

    /// <summary>
    /// The cases cover bad syntax, a string where a number belongs, a number beyond 32 bits, an
    /// unknown job kind, an assignment without its parts, achievement text that does not decode and
    /// a second value after the first. They must all end the same way.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("{\"money\":\"lots\"}")]
    [InlineData("{\"money\":99999999999}")]
    [InlineData("{\"characterList\":[{\"id\":1,\"jobTypeName\":\"Wizard\",\"job\":{}}]}")]
    [InlineData("{\"asignList\":[{\"term\":1}]}")]
    [InlineData("{\"_achievement\":\"AAEAAAD/////\"}")]
    [InlineData("{\"money\":1}{\"money\":2}")]
    public void UnreadableFileIsPutAsideAndANewRecordStarts(string content)
    {
        // The clock is fixed because the time becomes part of the kept file's name: 09:30:05 UTC
        // gives the ending T093005Z.
        SaveStore.UtcNow = () => new DateTime(2025, 4, 1, 9, 30, 5, DateTimeKind.Utc);
        File.WriteAllText(SavePath, content);

        Assert.Equal(0, GameData.money);
        Assert.Equal("名前を変えてください", GameData.nickName);
        Assert.Equal("セーブデータを読み込めなかったため、新しいデータで始めます。", GameData.BrokenFileNotice);
        Assert.False(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(SavePath + ".broken-20250401T093005Z"));

        // The next save writes a fresh file; the kept copy stays.
        GameData.Save();
        Assert.True(File.Exists(SavePath));
        Assert.Equal(content, File.ReadAllText(SavePath + ".broken-20250401T093005Z"));
    }

    [Fact]
    public void AKeptBrokenFileIsNeverOverwritten()
    {
        // Both files are set aside at the same clock time, which makes their names collide. With
        // the real clock they would usually differ and the numbered suffix would go untested.
        SaveStore.UtcNow = () => new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc);
        File.WriteAllText(SavePath, "first");
        _ = GameData.money;
        File.WriteAllText(SavePath, "second");
        Restart();
        SaveStore.UtcNow = () => new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc);
        _ = GameData.money;

        Assert.Equal("first", File.ReadAllText(SavePath + ".broken-20250401T000000Z"));
        Assert.Equal("second", File.ReadAllText(SavePath + ".broken-20250401T000000Z-1"));
    }

    [Fact]
    public void SaveLeavesNoTemporaryFileAndAFailedWriteKeepsTheOldFile()
    {
        GameData.money = 10;
        Assert.True(GameData.Save());
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));

        // The write fails half way: the old file must stay whole, and the cache keeps the last good text.
        SaveStore.FaultHook = (stage, _) => { if (stage == SaveStage.Flush) throw new IOException("No space left on device", 28); };
        try
        {
            GameData.money = 20;
            Assert.False(GameData.Save());
        }
        finally
        {
            // The hook is static, so it is cleared even when an assertion fails; otherwise later
            // saves would fail too.
            SaveStore.FaultHook = null;
        }
        Assert.Empty(Directory.GetFiles(DataFolder, "*.tmp"));
        // Reload works from the text cached in memory, and the read after Restart works from the
        // file. Both must give 10 and not the 20 whose save failed.
        GameData.Reload();
        Assert.Equal(10, GameData.money);
        Restart();
        Assert.Equal(10, GameData.money);
    }

    [Fact]
    public void WithTheCipherOnTheFileIsEncryptedAndReadsBack()
    {
        const string phrase = "abcdefghijklmnop";
        SaveSettings.Override(new SaveSettings { cipher = true, passPhrase = phrase, salt = "しお-salt-テスト" });
        GameData.nickName = "暗号";
        GameData.money = 77;
        GameData.Save();
        var onDisk = File.ReadAllText(SavePath);
        Assert.DoesNotContain("暗号", onDisk);
        // The cached text stays plain JSON; encryption applies to the text on disk.
        Assert.Equal(SaveData.CachedText, StringEncryptor.Decrypt(onDisk));

        Restart();
        // Given again before the first read after the restart, because loading decrypts with the
        // settings then in force.
        SaveSettings.Override(new SaveSettings { cipher = true, passPhrase = phrase, salt = "しお-salt-テスト" });
        Assert.Equal((77, "暗号"), (GameData.money, GameData.nickName));

        // Another phrase cannot read it: the file is kept aside, not lost.
        Restart();
        SaveSettings.Override(new SaveSettings { cipher = true, passPhrase = "zzzzzzzzzzzzzzzz", salt = "しお-salt-テスト" });
        Assert.Equal(0, GameData.money);
        Assert.NotNull(GameData.BrokenFileNotice);
        Assert.Single(Directory.GetFiles(DataFolder, "SaveData.broken-*"));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(phrase) || e.Message.Contains("zzzz"));
    }

    [Fact]
    public void CipherKeyAndIvAreTheFirst48BytesOfOnePbkdf2Stream()
    {
        SaveSettings.Override(new SaveSettings { cipher = true, passPhrase = "qwertyuiopasdfgh", salt = "塩とsalt" });
        var cipherText = StringEncryptor.Encrypt("{\"a\":\"あ\"}");

#pragma warning disable SYSLIB0060
        // 1000 rounds of PBKDF2 with SHA-1, the salt taken as UTF-8 bytes. These values are part
        // of the file format: changing one makes files saved earlier impossible to decrypt.
        using var kdf = new Rfc2898DeriveBytes("qwertyuiopasdfgh", Encoding.UTF8.GetBytes("塩とsalt"), 1000, HashAlgorithmName.SHA1);
#pragma warning restore SYSLIB0060
        using var aes = Aes.Create();
        // Successive GetBytes calls continue one stream, so the key is bytes 0 to 31 and the IV
        // bytes 32 to 47. Swapping the two calls would change both.
        aes.Key = kdf.GetBytes(32);
        aes.IV = kdf.GetBytes(16);
        // The encrypted text is Base64 over AES-CBC with PKCS7 padding. It carries no IV, since
        // both sides derive it.
        var plain = aes.DecryptCbc(Convert.FromBase64String(cipherText), aes.IV, PaddingMode.PKCS7);
        Assert.Equal("{\"a\":\"あ\"}", Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void CipherOnWithoutAPhraseFailsClearlyAndTouchesNoFile()
    {
        File.WriteAllText(SavePath, "{\"money\":5}");
        // Cipher on with no phrase is an error in the settings, not in the file. So the good file
        // must stay in place: it is neither set aside nor overwritten by the failing Save.
        SaveSettings.Override(new SaveSettings { cipher = true });

        Assert.Equal(0, GameData.money);
        Assert.Contains(Errors, m => m.Contains("pass phrase"));
        Assert.False(GameData.Save());
        Assert.Equal("セーブの設定が正しくありません", SaveData.LastSaveFailure);
        Assert.Equal("{\"money\":5}", File.ReadAllText(SavePath));
        Assert.Empty(Directory.GetFiles(DataFolder, "SaveData.broken-*"));
    }

    [Fact]
    public void SettingsComeFromTheContentFileThenTheEnvironment()
    {
        // The environment wins over the content file, so these checks need the three variables to
        // be unset when the test starts.
        var shipped = SaveSettings.Read();
        Assert.False(shipped.cipher);
        Assert.Equal("", shipped.passPhrase);

        var names = new[] { SaveSettings.CipherVariable, SaveSettings.PassPhraseVariable, SaveSettings.SaltVariable };
        // Variables belong to the whole process. An unset one is remembered as null, and setting
        // null later removes it again, so the old state is restored exactly.
        var old = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Environment.SetEnvironmentVariable(SaveSettings.CipherVariable, "1");
            Environment.SetEnvironmentVariable(SaveSettings.PassPhraseVariable, "envphraseenvphra");
            Environment.SetEnvironmentVariable(SaveSettings.SaltVariable, "env塩");
            var s = SaveSettings.Read();
            Assert.Equal((true, "envphraseenvphra", "env塩"), (s.cipher, s.passPhrase, s.salt));
            // Looks for just the start of the phrase, so a shortened form in ToString would be
            // caught too.
            Assert.DoesNotContain("envphrase", s.ToString());
        }
        finally
        {
            for (int i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], old[i]);
        }
    }
}
