namespace Tavrin;

/// <summary>The keys of a login result's extra channel values; <see cref="count"/> is the number of keys, never a key.</summary>
public enum LoginKey
{
    Token2 = 0,
    AccountType = 1,
    FcmFlag = 2,
    NotNeedPhp = 3,
    CurrencyType = 4,
    LoginSpId = 5,
    count = 6,
}
