namespace Plorbix.Progress;

public enum AccountName { Tarnwick = 0 }

/// <summary>
/// One store account of the maker. <see cref="value"/>: 0 the package-id pattern, 1 the publisher name
/// searched for in the app store, 2 the hashtag, 3 a colour name, 4 the privacy-policy address.
/// </summary>
public sealed class Accounts
{
    public AccountName code;
    public string[] value = new string[5];
}
