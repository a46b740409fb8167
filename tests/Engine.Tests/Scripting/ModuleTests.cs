/*
 * Runs short Lua chunks in a LuaState and expects the first result of each to be true, so the
 * checks themselves are written in Lua. The first theory covers libraries that scripts use, the
 * second the struct packer, and the last test expects that 'pb' cannot be loaded. xUnit builds a
 * new instance for each case, so no chunk sees the globals of another, and Dispose releases the
 * state.
 */
using Engine.Scripting;

namespace Engine.Tests.Scripting;

public class ModuleTests : IDisposable
{
    private readonly LuaState lua = new();

    public void Dispose() => lua.Dispose();

    /// <summary>
    /// bit.lshift uses the low five bits of the count, so a shift by 33 is a shift by 1 and gives
    /// 2. ffi arrays count from 0, so a[2] is the third item.
    /// </summary>
    [Theory]
    [InlineData("local lpeg = require 'lpeg' local p = lpeg.C(lpeg.R('az')^1) * ',' * lpeg.C(lpeg.R('09')^1) local a, b = p:match('abc,42') return a == 'abc' and b == '42' and lpeg == _G.lpeg")]
    [InlineData("local cjson = require 'cjson' local t = cjson.decode('{\"a\":[1,2,{\"b\":true}]}') return t.a[3].b == true and cjson.encode({ x = 1 }) == '{\"x\":1}'")]
    [InlineData("local safe = require 'cjson.safe' local v, err = safe.decode('{bad') return v == nil and type(err) == 'string'")]
    [InlineData("local bit = require 'bit' return bit.band(0xF0, 0x3C) == 0x30 and bit.lshift(1, 33) == 2 and bit.bnot(0) == -1")]
    [InlineData("local ffi = require 'ffi' local a = ffi.new('int[3]', {1, 2, 3}) return a[2] == 3")]
    [InlineData("return type(jit.version) == 'string'")]
    [InlineData("return type(require('socket.core').gettime()) == 'number' and type(require('mime.core').b64) == 'function'")]
    public void ModulesAreUsableFromScripts(string chunk) => Assert.Equal(true, lua.DoString(chunk)[0]);

    /// <summary>
    /// Without '!' nothing is padded: '&lt;bhid' is 1 + 2 + 4 + 8 = 15 bytes. With it, the int of
    /// 'bi' starts at offset 4, which gives 8. unpack also returns the position after the last byte
    /// read, so 11 bytes give 12.
    /// </summary>
    [Theory]
    [InlineData("local s = struct.pack('<i4', -2) return s == '\\254\\255\\255\\255'")]
    [InlineData("local s = struct.pack('>H', 258) return s == '\\1\\2'")]
    [InlineData("return struct.size('<bhid') == 15 and struct.size('!<bi') == 8")]
    [InlineData("local a, b, c, n = struct.unpack('<bHd', struct.pack('<bHd', -5, 65535, 1.5)) return a == -5 and b == 65535 and c == 1.5 and n == 12")]
    [InlineData("local s, n = struct.unpack('s', struct.pack('s', 'ab')) return s == 'ab' and n == 4")]
    [InlineData("return not pcall(struct.pack, 's', 'a\\0b')")]
    [InlineData("local s = struct.pack('c0', 'xyz') local len, v = struct.unpack('B', '\\3'), nil return s == 'xyz' and struct.unpack('Bc0', '\\3abc') == 'abc'")]
    [InlineData("local a, n = struct.unpack('<i2', 'xx\\1\\0', 3) return a == 1 and n == 5")]
    [InlineData("local f = struct.unpack('<f', struct.pack('<f', 0.25)) return f == 0.25")]
    [InlineData("return not pcall(struct.unpack, '<i4', 'ab')")]
    public void StructPacksAndUnpacks(string chunk) => Assert.Equal(true, lua.DoString("local struct = require 'struct' " + chunk)[0]);

    [Fact]
    public void PbIsNotThere() => Assert.Equal(false, lua.DoString("return (pcall(require, 'pb'))")[0]);
}
