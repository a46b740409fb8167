namespace QQPC;

/// <summary>A cipher text that does not decipher: its length, its count or its tail is wrong, or the key is missing.</summary>
public sealed class CrypterException : Exception
{
    public CrypterException(string message) : base(message)
    {
    }
}
