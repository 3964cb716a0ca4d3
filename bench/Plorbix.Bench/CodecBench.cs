/*
 * Measures turning a saved game into text, reading it back, and checking its board. Setup builds
 * one record and encodes it once; Encode and BoardCheck work from that record and Decode from that
 * text, so Setup has to run first.
 */
using BenchmarkDotNet.Attributes;
using BlockData = Plorbix.Core.ProgressManager.BlockData;
using DataSave = Plorbix.Core.ProgressManager.DataSave;

namespace Plorbix.Bench;

/// <summary>The saved-game record of a full board: to its stored text and back.</summary>
[MemoryDiagnoser]
public class CodecBench
{
    DataSave record = null!;
    string text = "";

    [GlobalSetup]
    public void Setup()
    {
        record = new DataSave
        {
            version = 1, bestScore = 4321, bestScore20 = 8, score = 999, score20 = 6, step = 5, timer = 7.25f,
            isContinueGame = true, stepMode = true, startNumberBlock = 2, blocks = new List<BlockData>(),
        };
        // Fills the cells row by row from column 0, with numbers counting up from 1 and starting
        // again after MaxNumber.
        for (int i = 0; i < BoardLimits.Cells; i++)
            record.blocks.Add(new BlockData(i % BoardLimits.Columns, i / BoardLimits.Columns, 1 + i % BoardLimits.MaxNumber));
        text = DataSaveCodec.Encode(record);
    }

    [Benchmark]
    public string Encode() => DataSaveCodec.Encode(record);

    /// <summary>The reachable-board check alone, which every decode now runs.</summary>
    [Benchmark]
    public bool BoardCheck() => DataSaveCodec.IsReachable(record, out _);

    [Benchmark]
    public DataSave Decode()
    {
        DataSaveCodec.TryDecode(text, out var ds, out _);
        return ds;
    }
}
