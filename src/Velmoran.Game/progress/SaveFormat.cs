using System.Formats.Nrbf;
using Velmoran.Platform.Storage;

namespace Velmoran.Game.Progress;

/// <summary>
/// How the save records look in their MS-NRBF streams, and how they are read back with the
/// safe decoder. The names are those the standard .NET serializer gives these classes, and they
/// are fixed here rather than taken from the code, so that moving a class cannot orphan the
/// players' files. Reading checks every member's presence and type; whatever does not fit is
/// reported as <see cref="InvalidDataException"/>.
/// </summary>
internal static class SaveFormat
{
    public const string Library = "Velmoran.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly NrbfClass TorchShape = new("Velmoran.Game.Progress.TorchData", Library,
        ("torchStatus", NrbfType.Boolean), ("torchIndex", NrbfType.Int32));

    public static readonly NrbfClass LevelShape = new("Velmoran.Game.Progress.LevelData", Library,
        ("level", NrbfType.Int32), ("torchInfo", NrbfType.ListOf(TorchShape)));

    public static readonly NrbfClass SkillShape = new("Velmoran.Game.Progress.SkillData", Library,
        ("status", NrbfType.Boolean), ("learnPrice", NrbfType.Int32), ("skillName", NrbfType.String));

    public static readonly NrbfClass GameDataShape = new("Velmoran.Game.Progress.GameData", Library,
        ("isGameActive", NrbfType.Boolean),
        ("protectedCoins", NrbfType.String),
        ("gameDifficulty", NrbfType.Int32),
        ("torches", NrbfType.Int32),
        ("protectedHealthPotions", NrbfType.String),
        ("protectedManaPotions", NrbfType.String),
        ("revealedStages", NrbfType.ListOf(NrbfType.Int32)),
        ("revealedLevels", NrbfType.ListOf(NrbfType.Int32)),
        ("levelData", NrbfType.ListOf(LevelShape)),
        ("skillData", NrbfType.ListOf(SkillShape)),
        ("agilityLevel", NrbfType.Int32),
        ("strengthLevel", NrbfType.Int32),
        ("skillUnlocked", NrbfType.Boolean),
        ("potionUnlocked", NrbfType.Boolean));

    public static readonly NrbfClass GameSettingsShape = new("Velmoran.Game.Progress.GameSettings", Library,
        ("UISize", NrbfType.Single),
        ("UIMusicLoudness", NrbfType.Single),
        ("UIEffectsLoudness", NrbfType.Single),
        ("UILanguage", NrbfType.String),
        ("UIControlsPosition", NrbfType.ListOf(NrbfType.ArrayOf(NrbfType.Single))),
        ("UIControlsPositionReset", NrbfType.ListOf(NrbfType.ArrayOf(NrbfType.Single))));

    /// <summary>Files are a few kilobytes; the largest progress the game can hold (every level with
    /// <see cref="MaxTorchesPerLevel"/> torches) stays under half of this. Anything longer is not one of ours.</summary>
    public const int MaxFileLength = 1 << 20;

    /// <summary>How many torch records of one level are kept from a save file, far beyond any
    /// level's torches; it keeps the largest progress well inside what the reader takes.</summary>
    public const int MaxTorchesPerLevel = 1000;

    /// <summary>How many list slots one file may declare in all, counting the empty tail of each
    /// list's item array. A stream can declare millions of slots in a few bytes (one record stands
    /// for a run of empty ones), and reading them out would take eight bytes each; the largest
    /// progress the game can hold declares about fifty thousand.</summary>
    public const int MaxListSlots = 1 << 17;

    public static NrbfObject ToRecord(GameData d) => new(GameDataShape,
        d.isGameActive, d.protectedCoins, d.gameDifficulty, d.torches, d.protectedHealthPotions,
        d.protectedManaPotions, NrbfList.Of(d.revealedStages, s => s), NrbfList.Of(d.revealedLevels, l => l),
        NrbfList.Of(d.levelData, ToRecord), NrbfList.Of(d.skillData, ToRecord),
        d.agilityLevel, d.strengthLevel, d.skillUnlocked, d.potionUnlocked);

    public static NrbfObject ToRecord(GameSettings s) => new(GameSettingsShape,
        s.UISize, s.UIMusicLoudness, s.UIEffectsLoudness, s.UILanguage,
        s.UIControlsPosition == null ? null : NrbfList.Of(s.UIControlsPosition, p => p),
        s.UIControlsPositionReset == null ? null : NrbfList.Of(s.UIControlsPositionReset, p => p));

    private static NrbfObject ToRecord(LevelData l) => new(LevelShape, l.level, NrbfList.Of(l.torchInfo, ToRecord));

    private static NrbfObject ToRecord(TorchData t) => new(TorchShape, t.torchStatus, t.torchIndex);

    private static NrbfObject ToRecord(SkillData s) => new(SkillShape, s.status, s.learnPrice, s.skillName);

    public static GameData ReadGameData(ArraySegment<byte> file) => new Reader().GameData(file);

    public static GameSettings ReadGameSettings(ArraySegment<byte> file) => new Reader().GameSettings(file);

    /// <summary>One reading of one file, which keeps count of the list slots it has taken out.</summary>
    private sealed class Reader
    {
        private int slotsLeft = MaxListSlots;

        public GameData GameData(ArraySegment<byte> file)
        {
            var r = Root(file, GameDataShape);
            return new GameData
            {
                isGameActive = Bool(r, "isGameActive"),
                protectedCoins = Text(r, "protectedCoins"),
                gameDifficulty = Int(r, "gameDifficulty"),
                torches = Int(r, "torches"),
                protectedHealthPotions = Text(r, "protectedHealthPotions"),
                protectedManaPotions = Text(r, "protectedManaPotions"),
                revealedStages = IntList(r, "revealedStages"),
                revealedLevels = IntList(r, "revealedLevels"),
                levelData = ClassList(r, "levelData", LevelShape, ReadLevel),
                skillData = ClassList(r, "skillData", SkillShape, ReadSkill),
                agilityLevel = Int(r, "agilityLevel"),
                strengthLevel = Int(r, "strengthLevel"),
                skillUnlocked = Bool(r, "skillUnlocked"),
                potionUnlocked = Bool(r, "potionUnlocked"),
            };
        }

        /// <summary>The three values are taken as they stand, even when they are not numbers:
        /// loading the settings brings each into its range.</summary>
        public GameSettings GameSettings(ArraySegment<byte> file)
        {
            var r = Root(file, GameSettingsShape);
            return new GameSettings
            {
                UISize = Float(r, "UISize"),
                UIMusicLoudness = Float(r, "UIMusicLoudness"),
                UIEffectsLoudness = Float(r, "UIEffectsLoudness"),
                UILanguage = Text(r, "UILanguage"),
                UIControlsPosition = PositionList(r, "UIControlsPosition"),
                UIControlsPositionReset = PositionList(r, "UIControlsPositionReset"),
            };
        }

        private LevelData ReadLevel(ClassRecord r) =>
            new(Int(r, "level"), ClassList(r, "torchInfo", TorchShape, ReadTorch));

        private static TorchData ReadTorch(ClassRecord r) => new(Bool(r, "torchStatus"), Int(r, "torchIndex"));

        private static SkillData ReadSkill(ClassRecord r) => new(Bool(r, "status"), Int(r, "learnPrice"), Text(r, "skillName"));

        private static ClassRecord Root(ArraySegment<byte> file, NrbfClass shape)
        {
            if (file.Count > MaxFileLength) throw new InvalidDataException("it holds " + file.Count + " bytes, more than the " + MaxFileLength + " a save file may");
            if (!NrbfDecoder.StartsWithPayloadHeader(file)) throw new InvalidDataException("it is not an MS-NRBF stream");
            using var stream = new MemoryStream(file.Array!, file.Offset, file.Count, writable: false);
            var root = NrbfDecoder.Decode(stream);
            return Expect(root, shape);
        }

        private static ClassRecord Expect(SerializationRecord? record, NrbfClass shape)
        {
            if (record is not ClassRecord c || c.TypeName.FullName != shape.Name)
                throw new InvalidDataException("it holds a " + (record?.TypeName.FullName ?? "null") + " where a " + shape.Name + " belongs");
            return c;
        }

        private static void Require(ClassRecord r, string member)
        {
            if (!r.HasMember(member)) throw new InvalidDataException(r.TypeName.FullName + " lacks " + member);
        }

        private static InvalidDataException WrongType(ClassRecord r, string member) =>
            new(member + " of " + r.TypeName.FullName + " has the wrong type");

        private static bool Bool(ClassRecord r, string member)
        {
            Require(r, member);
            return r.GetRawValue(member) is bool value ? value : throw WrongType(r, member);
        }

        private static int Int(ClassRecord r, string member)
        {
            Require(r, member);
            return r.GetRawValue(member) is int value ? value : throw WrongType(r, member);
        }

        private static float Float(ClassRecord r, string member)
        {
            Require(r, member);
            return r.GetRawValue(member) is float value ? value : throw WrongType(r, member);
        }

        private static string Text(ClassRecord r, string member)
        {
            Require(r, member);
            return r.GetRawValue(member) is string value ? value : throw WrongType(r, member);
        }

        /// <summary>A list's item array and its count, or null for a null list. The array's declared
        /// length is paid from the file's slot allowance before anything is taken out of it.</summary>
        private (ArrayRecord Items, int Count)? ListItems(ClassRecord r, string member)
        {
            Require(r, member);
            var raw = r.GetRawValue(member);
            if (raw == null) return null;
            if (raw is not ClassRecord list) throw WrongType(r, member);
            Require(list, "_items");
            if (list.GetRawValue("_items") is not ArrayRecord items || items.Rank != 1) throw WrongType(list, "_items");
            var size = Int(list, "_size");
            int length = items.Lengths[0];
            if (size < 0 || size > length)
                throw new InvalidDataException(member + " counts " + size + " items in an array of " + length);
            if (length > slotsLeft)
                throw new InvalidDataException(member + " declares " + length + " slots, more than the " + MaxListSlots + " a save file may in all");
            slotsLeft -= length;
            return (items, size);
        }

        private List<int> IntList(ClassRecord r, string member)
        {
            if (ListItems(r, member) is not var (items, count) || items is not SZArrayRecord<int> ints)
                throw WrongType(r, member);
            return new List<int>(ints.GetArray().Take(count));
        }

        private List<T> ClassList<T>(ClassRecord r, string member, NrbfClass shape, Func<ClassRecord, T> read)
        {
            if (ListItems(r, member) is not var (items, count) || items is not SZArrayRecord<SerializationRecord> records)
                throw WrongType(r, member);
            var array = records.GetArray();
            var result = new List<T>(count);
            for (int i = 0; i < count; i++) result.Add(read(Expect(array[i], shape)));
            return result;
        }

        private List<float[]>? PositionList(ClassRecord r, string member)
        {
            if (ListItems(r, member) is not var (items, count)) return null;
            // The decoder hands an array of arrays over as the records of its inner arrays.
            if (items.GetArray(typeof(float[][]), allowNulls: true) is not ArrayRecord?[] array) throw WrongType(r, member);
            var result = new List<float[]>(count);
            for (int i = 0; i < count; i++)
            {
                if (array[i] is not SZArrayRecord<float> inner || inner.Lengths[0] != 3
                    || inner.GetArray() is not { Length: 3 } position || !Array.TrueForAll(position, float.IsFinite))
                    throw new InvalidDataException(member + " entry " + i + " is not a position");
                result.Add(position);
            }
            return result;
        }
    }
}
