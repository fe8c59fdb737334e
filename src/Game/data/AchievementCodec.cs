using System.Formats.Nrbf;
using System.Text;

namespace Game;

/// <summary>The achievement table travels in the save file as Base64 of a binary object stream ([MS-NRBF]) of a
/// generic string-to-bool dictionary, the form earlier builds wrote. Writing is a small encoder of exactly that
/// layout; reading goes through the safe NRBF decoder, never through a general object deserializer.</summary>
internal static class AchievementCodec
{
    private const string mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string typeArgs = "[[System.String, " + mscorlib + "],[System.Boolean, " + mscorlib + "]]";
    internal const string DictionaryTypeName = "System.Collections.Generic.Dictionary`2" + typeArgs;
    internal const string ComparerTypeName = "System.Collections.Generic.GenericEqualityComparer`1[[System.String, " + mscorlib + "]]";
    internal const string PairTypeName = "System.Collections.Generic.KeyValuePair`2" + typeArgs;

    // The dictionary's bucket counts; HashSize is informational for readers, so any of these will do.
    private static readonly int[] primes = [3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919, 1103];

    private const byte serializedStreamHeader = 0;
    private const byte classWithId = 1;
    private const byte systemClassWithMembersAndTypes = 4;
    private const byte binaryObjectString = 6;
    private const byte binaryArray = 7;
    private const byte memberReference = 9;
    private const byte messageEnd = 11;

    private const byte binaryTypePrimitive = 0;
    private const byte binaryTypeString = 1;
    private const byte binaryTypeSystemClass = 3;
    private const byte primitiveBoolean = 1;
    private const byte primitiveInt32 = 8;

    public static string Serialize(IReadOnlyCollection<KeyValuePair<string, bool>> table) => Convert.ToBase64String(Encode(table));

    public static byte[] Encode(IReadOnlyCollection<KeyValuePair<string, bool>> table)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            // Header: root object 1, header id -1, version 1.0.
            w.Write(serializedStreamHeader);
            w.Write(1); w.Write(-1); w.Write(1); w.Write(0);

            // The dictionary (object 1).
            w.Write(systemClassWithMembersAndTypes);
            w.Write(1);
            w.Write(DictionaryTypeName);
            w.Write(4);
            w.Write("Version"); w.Write("Comparer"); w.Write("HashSize"); w.Write("KeyValuePairs");
            w.Write(binaryTypePrimitive); w.Write(binaryTypeSystemClass); w.Write(binaryTypePrimitive); w.Write(binaryTypeSystemClass);
            w.Write(primitiveInt32);
            w.Write(ComparerTypeName);
            w.Write(primitiveInt32);
            w.Write(PairTypeName + "[]");
            w.Write(table.Count);                  // Version
            w.Write(memberReference); w.Write(2);  // Comparer -> object 2
            w.Write(HashSize(table.Count));        // HashSize
            w.Write(memberReference); w.Write(3);  // KeyValuePairs -> object 3

            // The comparer (object 2): no members.
            w.Write(systemClassWithMembersAndTypes);
            w.Write(2);
            w.Write(ComparerTypeName);
            w.Write(0);

            // The pairs (object 3): a single-dimension array of KeyValuePair.
            w.Write(binaryArray);
            w.Write(3);
            w.Write((byte)0);      // Single
            w.Write(1);            // rank
            w.Write(table.Count);  // length
            w.Write(binaryTypeSystemClass);
            w.Write(PairTypeName);

            int nextId = 4;
            int pairMetadataId = 0;
            foreach (var (key, value) in table)
            {
                if (pairMetadataId == 0)
                {
                    pairMetadataId = nextId++;
                    w.Write(systemClassWithMembersAndTypes);
                    w.Write(pairMetadataId);
                    w.Write(PairTypeName);
                    w.Write(2);
                    w.Write("key"); w.Write("value");
                    w.Write(binaryTypeString); w.Write(binaryTypePrimitive);
                    w.Write(primitiveBoolean);
                }
                else
                {
                    w.Write(classWithId);
                    w.Write(nextId++);
                    w.Write(pairMetadataId);
                }
                w.Write(binaryObjectString);
                w.Write(nextId++);
                w.Write(key);
                w.Write(value);
            }
            w.Write(messageEnd);
        }
        return ms.ToArray();
    }

    private static int HashSize(int count)
    {
        foreach (var p in primes)
            if (p >= count) return p;
        return count | 1;
    }

    /// <summary>Bounds on what a table may declare. The game has fifteen keys; a stream that claims more (a hostile
    /// file can declare 2^30 entries in a few bytes) counts as a broken file before anything is materialised.</summary>
    internal const int MaxEntries = 256;
    internal const int MaxKeyLength = 4096;
    internal const int MaxEncodedChars = 64 * 1024;

    public static Dictionary<string, bool> Deserialize(string base64)
    {
        if (base64.Length > MaxEncodedChars) throw new InvalidDataException("achievement table is too large: " + base64.Length + " characters");
        return Decode(Convert.FromBase64String(base64));
    }

    /// <summary>Reads the pairs in stream order. Bytes after the end record are ignored. Throws on anything that is
    /// not a string-to-bool dictionary, or that declares more than the bounds above.</summary>
    public static Dictionary<string, bool> Decode(byte[] bytes)
    {
        if (bytes.Length > MaxEncodedChars) throw new InvalidDataException("achievement table is too large: " + bytes.Length + " bytes");
        using var ms = new MemoryStream(bytes, writable: false);
        var root = NrbfDecoder.Decode(ms, leaveOpen: true) as ClassRecord
            ?? throw new InvalidDataException("achievement table is not an object");
        var result = new Dictionary<string, bool>();
        if (!root.HasMember("KeyValuePairs")) return result;   // an empty dictionary omits its pairs
        var pairs = root.GetArrayRecord("KeyValuePairs") as SZArrayRecord<SerializationRecord>
            ?? throw new InvalidDataException("achievement pairs are not a simple array");
        // The declared length, checked before GetArray allocates it.
        if (pairs.Length > MaxEntries) throw new InvalidDataException("achievement table declares " + pairs.Length + " entries");
        foreach (var item in pairs.GetArray())
        {
            if (item is not ClassRecord pair) throw new InvalidDataException("achievement pair is not an object");
            var key = pair.GetString("key") ?? throw new InvalidDataException("achievement key is missing");
            if (key.Length > MaxKeyLength) throw new InvalidDataException("achievement key is too long");
            result[key] = pair.GetBoolean("value");
        }
        return result;
    }
}
