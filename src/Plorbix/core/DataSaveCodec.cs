using System.Buffers;
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Text;
using BlockData = Plorbix.Core.ProgressManager.BlockData;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Core;

/// <summary>
/// The saved-game record in its stored form: Base64 of the record as an MS-NRBF object graph, the
/// layout every build of the game has stored, so earlier saves keep loading. The writer is our own; the
/// reader goes through System.Formats.Nrbf, which never loads a type, and then accepts only the one
/// shape a record can have, since anyone can edit the stored text.
/// </summary>
public static class DataSaveCodec
{
    /// <summary>The library our record classes are named under; earlier saves carry it, so it never changes.</summary>
    public const string LibraryName = "Plorbix, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>No board holds more blocks than this; a longer list is damage, not a save.</summary>
    public const int MaxListCapacity = 4096;

    /// <summary>Far above any real record (about 2 KB); longer text is refused before decoding.</summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>The starting levels a game can be begun with; each one deals another row.</summary>
    public const int MaxStartNumberBlock = 2;

    /// <summary>
    /// The row counters a game can hold: the ladder's first rung is its longest, 13 s and 8 moves a row,
    /// and a counter is reset as it reaches its end, so a stored step is 0 to 7 and a stored countdown is
    /// above 0 and at most 13 s.
    /// </summary>
    public static readonly float MaxTimer = GameManager.Rung(0).timeAddRow;
    public static readonly int MaxStep = GameManager.Rung(0).countStepForNewRow - 1;

    /// <summary>How much of a name or value read from the record a reason quotes.</summary>
    const int QuoteLength = 120;

    const string DataSaveClass = "ProgressManager+DataSave";
    const string BlockDataClass = "ProgressManager+BlockData";
    const string ListClass = "System.Collections.Generic.List`1";

    static readonly string[] RecordMembers =
        { "version", "bestScore", "bestScore20", "score", "score20", "step", "timer", "isContinueGame", "stepMode", "startNumberBlock", "blocks" };
    static readonly string[] ListMembers = { "_items", "_size", "_version" };
    static readonly string[] BlockMembers = { "posX", "posY", "number" };

    // Record type tags and enumerations of the format, as far as the record uses them.
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNullMultiple256 = 13, ObjectNullMultiple = 14;
    const byte TypePrimitive = 0, TypeSystemClass = 3, TypeClass = 4;
    const byte PrimBoolean = 1, PrimInt32 = 8, PrimSingle = 11;
    const byte ArraySingle = 0;

    // Object ids as the reference writer hands them out: the root, its library, the list, its array, then
    // one per block in list order.
    const int RootId = 1, LibraryId = 2, ListId = 3, ArrayId = 4, FirstBlockId = 5;

    /// <summary>The list's change count lives in a private field; the stored form carries it.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    static extern ref int ListVersion(List<BlockData> list);

    // ---------------------------------------------------------------- writing

    /// <summary>The stored text of a record. Allocates nothing but the returned text.</summary>
    public static string Encode(DataSave ds, string libraryName = LibraryName)
    {
        int bound = UpperBound(ds, libraryName);
        byte[]? rented = null;
        Span<byte> buffer = bound <= 4096 ? stackalloc byte[4096] : (rented = ArrayPool<byte>.Shared.Rent(bound));
        try
        {
            int length = Write(ds, libraryName, buffer);
            return Convert.ToBase64String(buffer[..length]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The record's bytes, without the Base64 layer.</summary>
    public static byte[] EncodeBytes(DataSave ds, string libraryName = LibraryName)
    {
        var buffer = new byte[UpperBound(ds, libraryName)];
        return buffer.AsSpan(0, Write(ds, libraryName, buffer)).ToArray();
    }

    static int UpperBound(DataSave ds, string libraryName)
    {
        int capacity = ds.blocks?.Capacity ?? 0, count = ds.blocks?.Count ?? 0;
        // Fixed metadata is under 700 bytes plus the library name three times (its own record and the
        // list's class name, written twice), each in UTF-8 with a length prefix.
        return 1024 + 3 * (Encoding.UTF8.GetMaxByteCount(libraryName.Length) + 5) + 5 * capacity + 32 * count;
    }

    static int Write(DataSave ds, string libraryName, Span<byte> buffer)
    {
        var w = new SpanWriter(buffer);

        var meta = MetadataFor(libraryName);
        w.Bytes(meta.head);

        w.Int(ds.version);
        w.Int(ds.bestScore);
        w.Int(ds.bestScore20);
        w.Int(ds.score);
        w.Int(ds.score20);
        w.Int(ds.step);
        w.Float(ds.timer);
        w.Byte(ds.isContinueGame ? (byte)1 : (byte)0);
        w.Byte(ds.stepMode ? (byte)1 : (byte)0);
        w.Int(ds.startNumberBlock);

        var blocks = ds.blocks;
        if (blocks is null)
        {
            w.Byte(ObjectNull);
            w.Byte(MessageEnd);
            return w.position;
        }
        w.Byte(MemberReference);
        w.Int(ListId);

        // The list: a system class, so no library id of its own.
        w.Bytes(meta.list);
        w.Byte(MemberReference);
        w.Int(ArrayId);
        w.Int(blocks.Count);
        w.Int(ListVersion(blocks));

        // Its array, as long as the capacity; the slots past the count are runs of nulls.
        int capacity = blocks.Capacity, count = blocks.Count;
        w.Byte(BinaryArray);
        w.Int(ArrayId);
        w.Byte(ArraySingle);
        w.Int(1);
        w.Int(capacity);
        w.Bytes(meta.arrayOf);
        int nulls = 0, nextId = FirstBlockId;
        for (int i = 0; i < capacity; i++)
        {
            if (i >= count || blocks[i] is null) { nulls++; continue; }
            WriteNulls(ref w, nulls);
            nulls = 0;
            w.Byte(MemberReference);
            w.Int(nextId++);
        }
        WriteNulls(ref w, nulls);

        // The blocks, in the order their references were written: the first carries the class, the
        // others point back to it.
        int classId = 0;
        nextId = FirstBlockId;
        for (int i = 0; i < count; i++)
        {
            var b = blocks[i];
            if (b is null) continue;
            int id = nextId++;
            if (classId == 0)
            {
                classId = id;
                w.Byte(ClassWithMembersAndTypes);
                w.Int(id);
                w.Bytes(meta.blockClass);
            }
            else
            {
                w.Byte(ClassWithId);
                w.Int(id);
                w.Int(classId);
            }
            w.Int(b.posX);
            w.Int(b.posY);
            w.Int(b.number);
        }
        w.Byte(MessageEnd);
        return w.position;
    }

    /// <summary>
    /// The parts of the stream that depend only on the library name, encoded once: the header with the
    /// root's class, the list's class, and the block class after its object id.
    /// </summary>
    sealed class Metadata
    {
        public readonly string library;
        public readonly byte[] head, list, arrayOf, blockClass;

        public Metadata(string library)
        {
            this.library = library;
            Span<byte> scratch = new byte[1024 + 3 * (Encoding.UTF8.GetMaxByteCount(library.Length) + 5)];

            var w = new SpanWriter(scratch);
            w.Byte(SerializedStreamHeader);
            w.Int(RootId);
            w.Int(-1);
            w.Int(1);
            w.Int(0);
            w.Byte(BinaryLibrary);
            w.Int(LibraryId);
            w.String(library);
            // The root: the record's class with its members and their types.
            w.Byte(ClassWithMembersAndTypes);
            w.Int(RootId);
            w.String(DataSaveClass);
            w.Int(RecordMembers.Length);
            foreach (var m in RecordMembers) w.String(m);
            for (int i = 0; i < 10; i++) w.Byte(TypePrimitive);
            w.Byte(TypeSystemClass);
            w.Byte(PrimInt32); w.Byte(PrimInt32); w.Byte(PrimInt32); w.Byte(PrimInt32); w.Byte(PrimInt32); w.Byte(PrimInt32);
            w.Byte(PrimSingle); w.Byte(PrimBoolean); w.Byte(PrimBoolean); w.Byte(PrimInt32);
            w.ListTypeName(library);
            w.Int(LibraryId);
            head = scratch[..w.position].ToArray();

            // The list: a system class, so no library id of its own.
            w = new SpanWriter(scratch);
            w.Byte(SystemClassWithMembersAndTypes);
            w.Int(ListId);
            w.ListTypeName(library);
            w.Int(ListMembers.Length);
            foreach (var m in ListMembers) w.String(m);
            w.Byte(TypeClass); w.Byte(TypePrimitive); w.Byte(TypePrimitive);
            w.String(BlockDataClass + "[]");
            w.Int(LibraryId);
            w.Byte(PrimInt32); w.Byte(PrimInt32);
            list = scratch[..w.position].ToArray();

            // The array's element class, after its length.
            w = new SpanWriter(scratch);
            w.Byte(TypeClass);
            w.String(BlockDataClass);
            w.Int(LibraryId);
            arrayOf = scratch[..w.position].ToArray();

            w = new SpanWriter(scratch);
            w.String(BlockDataClass);
            w.Int(BlockMembers.Length);
            foreach (var m in BlockMembers) w.String(m);
            w.Byte(TypePrimitive); w.Byte(TypePrimitive); w.Byte(TypePrimitive);
            w.Byte(PrimInt32); w.Byte(PrimInt32); w.Byte(PrimInt32);
            w.Int(LibraryId);
            blockClass = scratch[..w.position].ToArray();
        }
    }

    // Every record the game writes uses one library name, so one cached set serves; swapped whole, never edited.
    static Metadata? metadata;

    static Metadata MetadataFor(string library)
    {
        var m = metadata;
        if (m is null || m.library != library) metadata = m = new Metadata(library);
        return m;
    }

    /// <summary>A run of empty slots: one null, a short run or a long run, as the format packs them.</summary>
    static void WriteNulls(ref SpanWriter w, int n)
    {
        if (n == 1) w.Byte(ObjectNull);
        else if (n > 1 && n < 256) { w.Byte(ObjectNullMultiple256); w.Byte((byte)n); }
        else if (n >= 256) { w.Byte(ObjectNullMultiple); w.Int(n); }
    }

    ref struct SpanWriter
    {
        readonly Span<byte> buffer;
        public int position;

        public SpanWriter(Span<byte> buffer) { this.buffer = buffer; position = 0; }

        public void Byte(byte b) => buffer[position++] = b;

        public void Bytes(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(buffer[position..]);
            position += bytes.Length;
        }

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer[position..], v);
            position += 4;
        }

        public void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(buffer[position..], v);
            position += 4;
        }

        /// <summary>A length-prefixed UTF-8 string: the byte count in 7-bit groups, then the bytes.</summary>
        public void String(string s)
        {
            Length(Encoding.UTF8.GetByteCount(s));
            position += Encoding.UTF8.GetBytes(s, buffer[position..]);
        }

        /// <summary>System.Collections.Generic.List`1[[ProgressManager+BlockData, library]] without building the text.</summary>
        public void ListTypeName(string libraryName)
        {
            const string head = ListClass + "[[" + BlockDataClass + ", ";
            Length(head.Length + Encoding.UTF8.GetByteCount(libraryName) + 2);
            position += Encoding.UTF8.GetBytes(head, buffer[position..]);
            position += Encoding.UTF8.GetBytes(libraryName, buffer[position..]);
            Byte((byte)']');
            Byte((byte)']');
        }

        void Length(int n)
        {
            uint v = (uint)n;
            while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
            Byte((byte)v);
        }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// Decodes stored text into a record. On any damage returns false with the reason; never throws
    /// and never loads a type named in the text.
    /// </summary>
    public static bool TryDecode(string text, out DataSave ds, out string reason) => TryDecode(text, Check.Rules, out ds, out reason);

    /// <summary>
    /// The record as stored, in the one shape a record has, without asking whether a game could have
    /// stored it: for a loader that mends what it safely can (<see cref="Repair"/>) before it judges.
    /// </summary>
    public static bool TryRead(string text, out DataSave ds, out string reason) => TryDecode(text, Check.Shape, out ds, out reason);

    /// <summary>
    /// Only the record's own fields (its block list left null, however damaged): what a refused record
    /// still tells, such as its best scores. False when even they cannot be read.
    /// </summary>
    public static bool TryReadFields(string text, out DataSave ds) => TryDecode(text, Check.Fields, out ds, out _);

    /// <summary>How much of a record a decode reads and checks.</summary>
    internal enum Check { Fields, Shape, Rules }

    static bool TryDecode(string text, Check check, out DataSave ds, out string reason)
    {
        ds = null!;
        if (text.Length > MaxTextLength) { reason = $"the text is {text.Length} characters long, far more than any record"; return false; }
        byte[] rented = ArrayPool<byte>.Shared.Rent(text.Length + 4);
        try
        {
            if (!TryFromBase64(text, rented, out int length)) { reason = "the text is not Base64"; return false; }
            return TryDecodeBytes(rented, length, check, out ds, out reason);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }

    /// <summary>The record's bytes, without the Base64 layer.</summary>
    public static bool TryDecodeBytes(byte[] bytes, out DataSave ds, out string reason) => TryDecodeBytes(bytes, bytes.Length, Check.Rules, out ds, out reason);

    /// <summary>
    /// Our own texts are plain Base64, which the vectorised UTF-8 decoder takes in one pass; anything
    /// else (line breaks, spaces) goes through the lenient decoder.
    /// </summary>
    static bool TryFromBase64(string text, byte[] into, out int length)
    {
        byte[] ascii = ArrayPool<byte>.Shared.Rent(text.Length);
        try
        {
            int n = Encoding.ASCII.GetBytes(text, ascii);
            if (Base64.DecodeFromUtf8(ascii.AsSpan(0, n), into, out _, out length) == OperationStatus.Done) return true;
        }
        finally { ArrayPool<byte>.Shared.Return(ascii); }
        return Convert.TryFromBase64String(text, into, out length);
    }

    static bool TryDecodeBytes(byte[] bytes, int length, Check check, out DataSave ds, out string reason)
    {
        // A record in the very layout our writer makes (every save of ours) is read directly. The decoder
        // would give the same record, but its first use pulls in System.Reflection.Metadata and
        // System.Collections.Immutable for its type names: megabytes a game keeps for its whole run.
        if (TryReadOwnLayout(bytes.AsSpan(0, length), out var own))
        {
            if (check == Check.Fields) own.blocks = null;
            if (check == Check.Rules && !IsReachable(own, out reason))
            {
                ds = null!;
                return false;
            }
            ds = own;
            reason = "";
            return true;
        }
        return TryDecodeGraph(bytes, length, check, out ds, out reason);
    }

    /// <summary>
    /// The record when <paramref name="bytes"/> are exactly what <see cref="Write"/> makes for some record
    /// under <see cref="LibraryName"/>; false for anything else, however slight the difference (the decoder
    /// then judges it). Every value is read from a place the layout fixes, so nothing in the bytes can
    /// name a type or steer the reading.
    /// </summary>
    internal static bool TryReadOwnLayout(ReadOnlySpan<byte> bytes, out DataSave ds)
    {
        ds = null!;
        var meta = MetadataFor(LibraryName);
        var r = new SpanReader(bytes);
        if (!r.Expect(meta.head)) return false;
        var d = new DataSave
        {
            version = r.Int(),
            bestScore = r.Int(),
            bestScore20 = r.Int(),
            score = r.Int(),
            score20 = r.Int(),
            step = r.Int(),
            timer = r.Float(),
            isContinueGame = r.Bool(),
            stepMode = r.Bool(),
            startNumberBlock = r.Int(),
        };
        if (r.Expect(ObjectNull))
        {
            if (!r.Expect(MessageEnd) || !r.AtEnd) return false;
            ds = d;
            return true;
        }

        if (!r.Expect(MemberReference) || !r.Expect(ListId) || !r.Expect(meta.list) || !r.Expect(MemberReference) || !r.Expect(ArrayId)) return false;
        int count = r.Int(), version = r.Int();
        if (!r.Expect(BinaryArray) || !r.Expect(ArrayId) || !r.Expect(ArraySingle) || !r.Expect(1)) return false;
        int capacity = r.Int();
        if (!r.ok || count < 0 || capacity < count || capacity > MaxListCapacity || !r.Expect(meta.arrayOf)) return false;
        for (int i = 0; i < count; i++)
            if (!r.Expect(MemberReference) || !r.Expect(FirstBlockId + i)) return false;
        int nulls = capacity - count;
        if (nulls == 1 && !r.Expect(ObjectNull)) return false;
        if (nulls is > 1 and < 256 && !(r.Expect(ObjectNullMultiple256) && r.Expect((byte)nulls))) return false;
        if (nulls >= 256 && !(r.Expect(ObjectNullMultiple) && r.Expect(nulls))) return false;

        var blocks = new List<BlockData>(capacity);
        for (int i = 0; i < count; i++)
        {
            int id = FirstBlockId + i;
            bool described = i == 0
                ? r.Expect(ClassWithMembersAndTypes) && r.Expect(id) && r.Expect(meta.blockClass)
                : r.Expect(ClassWithId) && r.Expect(id) && r.Expect(FirstBlockId);
            if (!described) return false;
            int x = r.Int(), y = r.Int(), number = r.Int();
            blocks.Add(new BlockData(x, y, number));
        }
        if (!r.Expect(MessageEnd) || !r.AtEnd) return false;
        ListVersion(blocks) = version;
        d.blocks = blocks;
        ds = d;
        return true;
    }

    /// <summary>Reads the layout's fixed parts and values; once anything is missing or differs, <see cref="ok"/> stays false.</summary>
    ref struct SpanReader
    {
        readonly ReadOnlySpan<byte> bytes;
        int position;
        public bool ok;

        public SpanReader(ReadOnlySpan<byte> bytes) { this.bytes = bytes; position = 0; ok = true; }

        public readonly bool AtEnd => ok && position == bytes.Length;

        public bool Expect(ReadOnlySpan<byte> exact)
        {
            ok = ok && bytes.Length - position >= exact.Length && bytes.Slice(position, exact.Length).SequenceEqual(exact);
            if (ok) position += exact.Length;
            return ok;
        }

        /// <summary>Whether the next byte is <paramref name="b"/>, taking it if so (so a caller may try another).</summary>
        public bool Expect(byte b)
        {
            if (!ok || position >= bytes.Length || bytes[position] != b) return false;
            position++;
            return true;
        }

        public bool Expect(int v)
        {
            ok = Int() == v && ok;
            return ok;
        }

        public int Int()
        {
            if (!ok || bytes.Length - position < 4) { ok = false; return 0; }
            int v = BinaryPrimitives.ReadInt32LittleEndian(bytes[position..]);
            position += 4;
            return v;
        }

        public float Float() => BitConverter.Int32BitsToSingle(Int());

        /// <summary>A flag as the writer stores it, 0 or 1; any other byte is left to the decoder.</summary>
        public bool Bool()
        {
            if (!ok || position >= bytes.Length || bytes[position] > 1) { ok = false; return false; }
            return bytes[position++] == 1;
        }
    }

    /// <summary>Any other record: decoded as an object graph, then held to the one shape a record has.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal static bool TryDecodeGraph(byte[] bytes, int length, Check check, out DataSave ds, out string reason)
    {
        ds = null!;
        try
        {
            if (!NrbfDecoder.StartsWithPayloadHeader(bytes.AsSpan(0, length))) { reason = "the data is not a serialised object graph"; return false; }
            using var stream = new MemoryStream(bytes, 0, length, writable: false);
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            return TryReadRecord(root, check, out ds, out reason);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports damage through several exception types (format, end of data,
            // unsupported records, bad UTF-8, type-name errors); every one of them means the same here.
            reason = $"the data is damaged ({e.GetType().Name}: {Quote(e.Message)})";
            return false;
        }
    }

    static bool TryReadRecord(SerializationRecord root, Check check, out DataSave ds, out string reason)
    {
        ds = null!;
        if (root is not ClassRecord record || !IsClass(record.TypeName, DataSaveClass))
        {
            reason = $"the root is {Describe(root)}, not {DataSaveClass}";
            return false;
        }
        if (!HasExactly(record, RecordMembers, out reason)) return false;

        var result = new DataSave
        {
            version = record.GetInt32("version"),
            bestScore = record.GetInt32("bestScore"),
            bestScore20 = record.GetInt32("bestScore20"),
            score = record.GetInt32("score"),
            score20 = record.GetInt32("score20"),
            step = record.GetInt32("step"),
            timer = record.GetSingle("timer"),
            isContinueGame = record.GetBoolean("isContinueGame"),
            stepMode = record.GetBoolean("stepMode"),
            startNumberBlock = record.GetInt32("startNumberBlock"),
        };
        if (check == Check.Fields)
        {
            ds = result;
            return true;
        }
        var listValue = record.GetRawValue("blocks");
        if (listValue is not null)
        {
            if (listValue is not ClassRecord list || !IsBlockList(list.TypeName))
            {
                reason = $"blocks is {Describe(listValue as SerializationRecord)}, not a list of {BlockDataClass}";
                return false;
            }
            if (!TryReadList(list, out var blocks, out reason)) return false;
            result.blocks = blocks;
        }
        if (check == Check.Rules && !IsReachable(result, out reason)) return false;
        ds = result;
        reason = "";
        return true;
    }

    /// <summary>
    /// A record that decodes may still hold what no game can reach. A board that breaks the rules never
    /// heals when played (a block off the board stays in the list, two blocks share a cell, a 0 never
    /// merges), and a counter out of its range breaks the game it is played in (a step past any row count
    /// never raises a row again); so each is refused like any other damage. Numbers from 21 up are never
    /// on a board: a merge that would make one removes the block. Scores only grow from 0 (and stop at the
    /// largest number rather than wrap); the tally of blocks taken off past 20 grows by 2.
    /// </summary>
    public static bool IsReachable(DataSave ds, out string reason)
    {
        reason = CounterFault(ds) ?? BoardFault(ds) ?? "";
        return reason.Length == 0;
    }

    public static bool IsScore(int v) => v >= 0;
    public static bool IsScore20(int v) => v >= 0 && v % 2 == 0;
    static bool IsStep(DataSave ds) => ds.step >= 0 && ds.step <= MaxStep;
    static bool IsTimer(float t) => t > 0 && t <= MaxTimer; // false for NaN too
    static bool IsStartLevel(int v) => v is >= 0 and <= MaxStartNumberBlock;

    static string? CounterFault(DataSave ds)
    {
        if (!IsScore(ds.bestScore)) return $"the best score is {ds.bestScore}, below 0";
        if (!IsScore20(ds.bestScore20)) return $"the best score20 is {ds.bestScore20}, not an even number from 0";
        if (!IsScore(ds.score)) return $"the score is {ds.score}, below 0";
        if (!IsScore20(ds.score20)) return $"the score20 is {ds.score20}, not an even number from 0";
        if (!IsStep(ds)) return StepFault(ds);
        if (!IsTimer(ds.timer)) return $"the timer is {ds.timer.ToString(CultureInfo.InvariantCulture)}, not above 0 and at most {MaxTimer}";
        if (!IsStartLevel(ds.startNumberBlock)) return $"the starting level is {ds.startNumberBlock}, not 0 to {MaxStartNumberBlock}";
        return PairsFault(ds);
    }

    /// <summary>
    /// Two 20s merged score 40 and add 2 to score20 at once; the points are banked when the board settles,
    /// so a game stored mid-chain may hold the last pair's tally without its points, never more. A score
    /// that has stopped at the largest number has paid for any tally.
    /// </summary>
    static string? PairsFault(DataSave ds)
    {
        long least = 40L * (ds.score20 / 2 - 1);
        return ds.score20 >= 4 && ds.score < least && ds.score != int.MaxValue
            ? $"the score20 is {ds.score20}, which takes a score of {least} or more, not {ds.score}" : null;
    }

    static string StepFault(DataSave ds) => $"the step is {ds.step}, not 0 to {MaxStep}";

    static string? BoardFault(DataSave ds)
    {
        if (ds.blocks is not { } blocks) return null;
        Span<bool> taken = stackalloc bool[BoardLimits.Cells];
        int top = 0;
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (b is null) return $"block {i} is null";
            if (b.posX is < 0 or >= BoardLimits.Columns || b.posY is < 0 or >= BoardLimits.Rows)
                return $"block {i} stands at ({b.posX}, {b.posY}), outside the {BoardLimits.Columns} × {BoardLimits.Rows} board";
            if (b.number is < BoardLimits.MinNumber or > BoardLimits.MaxNumber)
                return $"block {i} at ({b.posX}, {b.posY}) bears {b.number}, not {BoardLimits.MinNumber} to {BoardLimits.MaxNumber}";
            ref bool cell = ref taken[b.posY * BoardLimits.Columns + b.posX];
            if (cell) return $"block {i} shares the cell ({b.posX}, {b.posY}) with an earlier block";
            cell = true;
            top = Math.Max(top, b.number);
        }
        // A game to continue holds the board its score was made on (one that is not may keep an earlier
        // game's board under a later game's score).
        if (ds.isContinueGame && ds.score < LeastScoreFor(ds.startNumberBlock, top))
            return $"a block bears {top}, which a game begun at level {ds.startNumberBlock} reaches only with a score of {LeastScoreFor(ds.startNumberBlock, top)} or more, not {ds.score}";
        return null;
    }

    /// <summary>
    /// Mends in place what is plainly safe to mend and says what it did (null when nothing): a best score
    /// out of range takes <paramref name="fallbackBest"/>/<paramref name="fallbackBest20"/> (what stands
    /// beside the record, or 0); a count to the next row out of range starts afresh, as after a row; the
    /// tally of removals (shown nowhere, it only feeds its best) is brought to the nearest even number from
    /// 0; and a finished game, whose game fields no one plays (a new game resets them), has those fields
    /// and its board reset. What stays out of range (a running game's score, starting level or board)
    /// is left for <see cref="IsReachable"/> to refuse.
    /// </summary>
    public static List<string>? Repair(DataSave ds, int fallbackBest = 0, int fallbackBest20 = 0)
    {
        List<string>? mended = null;
        void Mend(string fault, string then) => (mended ??= new()).Add(fault + ": " + then);
        static int Even(int v) => Math.Max(0, v & ~1);

        if (!IsScore(ds.bestScore))
        {
            Mend($"the best score is {ds.bestScore}, below 0", $"{fallbackBest} is kept");
            ds.bestScore = fallbackBest;
        }
        if (!IsScore20(ds.bestScore20))
        {
            int v = ds.bestScore20 < 0 ? fallbackBest20 : Even(ds.bestScore20);
            Mend($"the best score20 is {ds.bestScore20}, not an even number from 0", $"{v} is kept");
            ds.bestScore20 = v;
        }
        if (!IsScore20(ds.score20))
        {
            Mend($"the score20 is {ds.score20}, not an even number from 0", $"it becomes {Even(ds.score20)}");
            ds.score20 = Even(ds.score20);
        }
        if (!ds.isContinueGame)
        {
            const string Reset = "a finished game's field, reset as a new game resets it";
            if (!IsScore(ds.score)) { Mend($"the score is {ds.score}, below 0", Reset); ds.score = 0; }
            if (!IsStep(ds)) { Mend(StepFault(ds), Reset); ds.step = 0; }
            if (!IsTimer(ds.timer)) { Mend($"the timer is {ds.timer.ToString(CultureInfo.InvariantCulture)}", Reset); ds.timer = MaxTimer; }
            if (!IsStartLevel(ds.startNumberBlock)) { Mend($"the starting level is {ds.startNumberBlock}", Reset); ds.startNumberBlock = 0; }
            if (PairsFault(ds) is { } pairs) { Mend(pairs, Reset); ds.score = 0; ds.score20 = 0; }
            if (BoardFault(ds) is { } board) { Mend(board, "the finished game's board is dropped"); ds.blocks = null; }
            return mended;
        }
        if (!IsStep(ds))
        {
            Mend(StepFault(ds), "the count to the next row starts afresh");
            ds.step = 0;
        }
        if (!IsTimer(ds.timer))
        {
            float full = GameManager.Rung(IsScore(ds.score) ? ds.score : 0).timeAddRow;
            Mend($"the timer is {ds.timer.ToString(CultureInfo.InvariantCulture)}, not above 0 and at most {MaxTimer}",
                $"the countdown to the next row starts afresh at {full}");
            ds.timer = full;
        }
        return mended;
    }

    /// <summary>The highest number a new game starts from at each level: 5, 10, 15.</summary>
    const int FirstTopNumber = 5, TopNumberPerLevel = 5;

    /// <summary>
    /// A chain still settling when a game is stored has not banked its points yet, and it can lift the top
    /// number by a few steps; that much is allowed for.
    /// </summary>
    const int UnbankedChain = 6;

    /// <summary>
    /// The least score with which a game begun at <paramref name="level"/> holds a block bearing
    /// <paramref name="top"/>. Each number above the level's start was first made by merging two of the
    /// number below, which scores that number; new blocks stay below the highest number made.
    /// </summary>
    static int LeastScoreFor(int level, int top)
    {
        int least = 0;
        for (int n = FirstTopNumber + TopNumberPerLevel * level + 1; n <= top - UnbankedChain; n++) least += n - 1;
        return least;
    }

    static bool TryReadList(ClassRecord list, out List<BlockData> blocks, out string reason)
    {
        blocks = null!;
        if (!HasExactly(list, ListMembers, out reason)) return false;
        if (list.GetRawValue("_items") is not SZArrayRecord<SerializationRecord> items
            || !items.TypeName.IsSZArray || !IsClass(items.TypeName.GetElementType(), BlockDataClass))
        {
            reason = "the list's _items is not an array of " + BlockDataClass;
            return false;
        }
        int size = list.GetInt32("_size"), version = list.GetInt32("_version"), capacity = items.Length;
        if (capacity > MaxListCapacity) { reason = $"the list's array is {capacity} long"; return false; }
        if (size < 0 || size > capacity) { reason = $"the list's _size {size} is outside its array of {capacity}"; return false; }

        var slots = items.GetArray(allowNulls: true);
        var result = new List<BlockData>(capacity);
        // Blocks after the first share its class description, so their member names are one collection:
        // checked once, not once per block.
        object? checkedNames = null;
        for (int i = 0; i < size; i++)
        {
            if (slots[i] is not ClassRecord block || !IsClass(block.TypeName, BlockDataClass))
            {
                reason = $"block {i} is {Describe(slots[i])}, not a {BlockDataClass}";
                return false;
            }
            var names = block.MemberNames;
            if (!ReferenceEquals(names, checkedNames))
            {
                if (!HasExactly(block, BlockMembers, out reason)) { reason = $"block {i}: {reason}"; return false; }
                checkedNames = names;
            }
            result.Add(new BlockData(block.GetInt32("posX"), block.GetInt32("posY"), block.GetInt32("number")));
        }
        ListVersion(result) = version;
        blocks = result;
        reason = "";
        return true;
    }

    /// <summary>The member names, exactly and in order; the typed getters then check each value's type.</summary>
    static bool HasExactly(ClassRecord record, string[] names, out string reason)
    {
        var actual = record.MemberNames;
        bool same = true;
        int i = 0;
        foreach (var n in actual)
            if (i >= names.Length || n != names[i++]) { same = false; break; }
        same &= i == names.Length;
        reason = same ? "" : $"{Quote(record.TypeName.FullName)} has the members [{Quote(string.Join(", ", actual))}], expected [{string.Join(", ", names)}]";
        return same;
    }

    // Our class names are matched without their library, so a save written under another library name still loads.
    static bool IsClass(TypeName type, string fullName) => !type.IsArray && !type.IsConstructedGenericType && type.FullName == fullName;

    static bool IsBlockList(TypeName type) =>
        type.IsConstructedGenericType
        && type.GetGenericTypeDefinition().FullName == ListClass
        && type.GetGenericArguments() is { Length: 1 } args
        && IsClass(args[0], BlockDataClass);

    static string Describe(SerializationRecord? r) => r is null ? "null" : Quote(r.TypeName.FullName);

    /// <summary>Names come from the stored text and may be any length; a reason quotes only their start.</summary>
    static string Quote(string s) => LogText.Quote(s, QuoteLength);
}
