/*
 * Setup writes one message body and loads a Lua decode function; the three benchmarks then read
 * that body in the order it was written and return the sum of its fields. The two codec runs share
 * one MsgHandler and give it a reader over the body before reading, because the Read calls carry
 * no offset of their own.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Scripting;
using Game;

namespace Bench;

/// <summary>
/// Decoding one message of 100 mixed fields (25 rounds of int32, uint16, float, int64) through the
/// codec, beside a raw BinaryPrimitives reader of the same bytes, and the same decode driven from
/// a Lua handler (the path the game takes).
/// </summary>
[MemoryDiagnoser]
[PrintRatio]
public class MessageDecodeBenchmarks
{
    private const int Rounds = 25;
    private byte[] _body = [];
    private MsgHandler _mh = null!;
    private LuaState _lua = null!;
    private LuaFunction _decode = null!;

    [GlobalSetup]
    public void Setup()
    {
        World.Create(new ManualClock());
        // A round takes 4 + 2 + 4 + 8 = 18 bytes, so 25 rounds fill 450; a changed field needs
        // this size, the offsets below and all three decoders changed together.
        _body = new byte[Rounds * 18];
        var s = _body.AsSpan();
        for (int i = 0; i < Rounds; i++)
        {
            // Round 2, for example, starts at byte 36, with its fields at 36, 40, 42 and 46.
            BinaryPrimitives.WriteInt32LittleEndian(s[(i * 18)..], i);
            BinaryPrimitives.WriteUInt16LittleEndian(s[(i * 18 + 4)..], (ushort)i);
            BinaryPrimitives.WriteSingleLittleEndian(s[(i * 18 + 6)..], i * 0.5f);
            BinaryPrimitives.WriteInt64LittleEndian(s[(i * 18 + 10)..], i * 1000L);
        }
        _mh = MsgHandler.getInstance();
        _lua = new LuaState();
        _lua.Bind(typeof(MsgHandler), typeof(MessageReader));
        _lua.Start();
        // With two dollar signs only doubled braces interpolate, so the Lua loop's limit becomes
        // 25. The script's mh has to be the same object as _mh, since CodecFromLua sets the
        // message from the host.
        _lua.DoString($$"""
            local mh = MsgHandler.getInstance()
            function decode()
                local sum = 0
                for i = 1, {{Rounds}} do
                    sum = sum + mh:ReadInt() + mh:ReadUShort() + mh:ReadFloat() + mh:ReadLL()
                end
                return sum
            end
            """);
        _decode = _lua.GetFunction("decode")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Close();

    [Benchmark(Baseline = true)]
    public double RawReader()
    {
        var s = new ReadOnlySpan<byte>(_body);
        double sum = 0;
        int p = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += BinaryPrimitives.ReadInt32LittleEndian(s[p..]); p += 4;
            sum += BinaryPrimitives.ReadUInt16LittleEndian(s[p..]); p += 2;
            sum += BinaryPrimitives.ReadSingleLittleEndian(s[p..]); p += 4;
            sum += BinaryPrimitives.ReadInt64LittleEndian(s[p..]); p += 8;
        }
        // Round i adds 1002.5 * i, so the total is 1002.5 * 300 = 300750; returning it keeps the
        // reads from being optimised away.
        return sum;
    }

    [Benchmark]
    public double Codec()
    {
        _mh.SetRecvMsg(1, new MessageReader(_body));
        double sum = 0;
        for (int i = 0; i < Rounds; i++)
        {
            sum += _mh.ReadInt();
            sum += _mh.ReadUShort();
            sum += _mh.ReadFloat();
            sum += _mh.ReadLL();
        }
        return sum;
    }

    [Benchmark]
    public double CodecFromLua()
    {
        _mh.SetRecvMsg(1, new MessageReader(_body));
        return _decode.Invoke<double>();
    }
}
