namespace Pinwheel.Lua.Json;

/// <summary>The settings of one cjson module (each <c>require</c>d module and each <c>cjson.new()</c> has its own), with lua-cjson's defaults.</summary>
sealed class CJsonOptions
{
    /// <summary>How NaN and the infinities encode: refused, as the JavaScript words, or as null.</summary>
    public enum InvalidNumbers { Refuse, Allow, Null }

    public bool SparseConvert;
    public int SparseRatio = 2;
    public int SparseSafe = 10;
    public int EncodeMaxDepth = 1000;
    public int DecodeMaxDepth = 1000;
    public int NumberPrecision = 14;
    public bool KeepBuffer = true;
    public InvalidNumbers EncodeInvalidNumbers = InvalidNumbers.Refuse;
    public bool DecodeInvalidNumbers = true;
}
