/*
 * Damages one good save in a few thousand random ways and loads each result. ValidFile writes the
 * good file, Mutate turns a copy of it into a damaged variant, and PickSlot and Replace serve the
 * mutations that swap a value inside the JSON tree. The test then uses each loaded record as the
 * game would, saves it and loads it again. One seeded Random drives the choices, so a failing
 * round can be repeated.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game;
using Game.MasterData;

namespace Game.Tests;

/// <summary>Damaged save files of every kind: the loader never throws, the game gets a usable record and a file it
/// could not read is kept aside byte for byte.</summary>
[Collection(GameStateCollection.Name)]
public class SaveFuzzTests : GameStateTest
{
    private const int Seed = 20250401;
    private const int Rounds = 3000;

    /// <summary>
    /// Fills the record with staff, assignments and lists so that the mutations have nested values
    /// to hit. The bytes are read before Restart clears the memory.
    /// </summary>
    private byte[] ValidFile()
    {
        PlayData.characterList = Enumerable.Range(0, 6).Select(i => PlayData.NewCharacter(i % 2 == 0 ? "Programmer" : "Designer", 1 + i % 3)).ToList();
        var town = TownMaster.Load().GetTown(2)!;
        var project = ProjectMaster.Load().GetProjectById(9)!;
        GameData.characterList = PlayData.characterList;
        GameData.asignList = [new Asign(PlayData.characterList[0], town, project, 2), new Asign(PlayData.characterList[1], town, project, 1)];
        GameData.nickName = "ファズ";
        GameData.money = 4321;
        GameData.completedProjectIdList = [1, 2, 3];
        GameData.achievement["Clear"] = true;
        GameData.Save();
        var bytes = File.ReadAllBytes(SavePath);
        Restart();
        return bytes;
    }

    /// <summary>
    /// Raw JSON text, inserted as it stands. It includes the first values outside the 32-bit
    /// integer range (2147483648 and -2147483649), numbers beyond double (1e400) and a lone
    /// surrogate.
    /// </summary>
    private static readonly string[] OddValues =
    [
        "null", "true", "0", "-1", "\"\"", "\"x\"", "[]", "{}", "[null]", "[1,\"a\"]", "{\"id\":\"1\"}", "1.5", "-0",
        "99999999999", "-2147483649", "2147483648", "1e400", "-1e400", "1e38", "\"NaN\"", "\"Infinity\"", "\"\\ud800\"",
        "\"\\u0000\"", "[{}]", "[{\"job\":null}]", "[{\"character\":{}}]", "\"AAEAAAD/////AQAAAAAAAAAL\"", "\"@@@\"",
    ];

    private static string Mutate(Random rnd, byte[] valid, out byte[] bytes)
    {
        bytes = (byte[])valid.Clone();
        // Seven equal draws, but 2 and 3 share one branch, so replacing a value comes up twice as
        // often as any other kind.
        switch (rnd.Next(7))
        {
            case 0:
            {
                int flips = 1 + rnd.Next(8);
                for (int i = 0; i < flips; i++) bytes[rnd.Next(bytes.Length)] ^= (byte)(1 << rnd.Next(8));
                return "flip";
            }
            case 1:
                bytes = bytes[..rnd.Next(bytes.Length)];
                return "truncate";
            case 2:
            case 3:
            {
                // A value somewhere in the tree replaced by one of another type or size.
                var root = JsonNode.Parse(valid)!;
                var slot = PickSlot(rnd, root);
                var replacement = OddValues[rnd.Next(OddValues.Length)];
                bytes = Encoding.UTF8.GetBytes(Replace(root, slot, replacement));
                return "value " + replacement;
            }
            case 4:
            {
                var root = JsonNode.Parse(valid)!;
                var slot = PickSlot(rnd, root);
                // Half the draws nest 2 to 39 levels deep and half 40 to 4999, to fall on both
                // sides of a parser's depth limit, which is 64 by default in System.Text.Json.
                int depth = rnd.Next(2) == 0 ? rnd.Next(2, 40) : rnd.Next(40, 5000);
                var deep = new string('[', depth) + new string(']', depth);
                bytes = Encoding.UTF8.GetBytes(Replace(root, slot, deep));
                return "nesting " + depth;
            }
            case 5:
            {
                var text = Encoding.UTF8.GetString(valid);
                int at = rnd.Next(text.Length);
                string[] junk = ["}", "{", ",", "\"", ":", "\\", "]", "\u3042", "\uFEFF", "\r\n", "/*x*/"];
                bytes = Encoding.UTF8.GetBytes(text.Insert(at, junk[rnd.Next(junk.Length)]));
                return "insert";
            }
            default:
            {
                bytes = new byte[rnd.Next(0, 64)];
                rnd.NextBytes(bytes);
                return "garbage";
            }
        }
    }

    private static List<object> PickSlot(Random rnd, JsonNode root)
    {
        var path = new List<object>();
        var node = root;
        while (true)
        {
            // The root is entered without a draw, so the path has at least one step, which Replace
            // needs for path[^1]. Below it a non-empty container is entered two times in three;
            // otherwise the whole container becomes the slot.
            if (node is JsonObject o && o.Count > 0 && (path.Count == 0 || rnd.Next(3) > 0))
            {
                var kv = o.ElementAt(rnd.Next(o.Count));
                path.Add(kv.Key);
                node = kv.Value;
            }
            else if (node is JsonArray a && a.Count > 0 && rnd.Next(3) > 0)
            {
                int i = rnd.Next(a.Count);
                path.Add(i);
                node = a[i];
            }
            else return path;
        }
    }

    /// <summary>The tree's text with the value at the path replaced by raw JSON text (which may be invalid).</summary>
    private static string Replace(JsonNode root, List<object> path, string rawValue)
    {
        // The replacement may not parse, so it cannot go into the tree as a node. A marker takes
        // its place and is swapped out in the finished text.
        JsonNode value = JsonValue.Create("MARK-7f3a");
        JsonNode parent = root;
        // Stops one step short, because the last step is assigned on its parent. For
        // characterList, 0, id the loop ends at the first employee, and id is then set on it.
        for (int i = 0; i < path.Count - 1; i++)
            parent = path[i] is string k ? parent[k]! : parent[(int)path[i]]!;
        if (path[^1] is string key) parent[key] = value;
        else parent[(int)path[^1]] = value;
        return root.ToJsonString().Replace("\"MARK-7f3a\"", rawValue);
    }

    [Fact]
    public void CorruptedFilesNeverBreakTheLoader()
    {
        var valid = ValidFile();
        var rnd = new Random(Seed);
        int broken = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var kind = Mutate(rnd, valid, out var bytes);
            // Files kept from the previous round would break the check for a single one. The new
            // file is written after Restart and before the first read, which loads it.
            foreach (var f in Directory.GetFiles(DataFolder)) File.Delete(f);
            Restart();
            File.WriteAllBytes(SavePath, bytes);
            try
            {
                _ = GameData.money;
                // Usable: the staff and ledger rebuild, the lists work, and the record saves and reads back.
                foreach (var c in GameData.characterList) c.Reload();
                foreach (var a in GameData.asignList) { a.Character.Reload(); _ = a.Project.Id + a.Town.Id + a.Term; }
                PlayData.characterList = GameData.characterList;
                AsignManager.AsignList = GameData.asignList;
                _ = PlayData.FreeCharacterList();
                Assert.Equal(SaveData.AchievementKeys.Length > 0, GameData.achievement != null);
                _ = GameData.nickName.Length + GameData.userId.Length + GameData.currentSquarePosition.Length;
                if (GameData.BrokenFileNotice != null)
                {
                    broken++;
                    var kept = Directory.GetFiles(DataFolder, "SaveData.broken-*");
                    Assert.Single(kept);
                    Assert.Equal(bytes, File.ReadAllBytes(kept[0]));
                    Assert.False(File.Exists(SavePath));
                }
                else
                {
                    // A file that was accepted must not be changed by loading it.
                    Assert.Equal(bytes, File.ReadAllBytes(SavePath));
                }
                // Whatever the loader made of the damaged file, saving it must give a file that
                // loads without a notice and serializes to the same text.
                GameData.Save();
                var saved = SaveData.CachedText;
                Restart();
                Assert.Null(GameData.BrokenFileNotice);
                Assert.Equal(saved, SaveData.ToJson(SaveData.Instance));
            }
            catch (Exception e)
            {
                Assert.Fail($"round {round} ({kind}): {e}\n{Encoding.UTF8.GetString(bytes)[..Math.Min(bytes.Length, 400)]}");
            }
        }
        // The mutations must mostly hit: a fuzzer whose files all still parse proves little.
        Assert.InRange(broken, Rounds / 3, Rounds);
    }
}
