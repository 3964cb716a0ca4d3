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

/// <summary>The maker's store account data, used by the start screen's external links.</summary>
public sealed class AccountBase
{
    public AccountName accountName = AccountName.Tarnwick;
    // Nothing reads it: the store links are kept with the sharing code.
    public string urlAppMarket = "ссылка на аппу";
    public Accounts[] accounts =
    {
        new Accounts
        {
            code = AccountName.Tarnwick,
            value = new[] { "com.tarnwick.*", "Tarnwick", "#tarnwick", "white", "https://tarnwick.github.io/privacy-policy.html" },
        },
    };

    /// <summary>The record of <see cref="accountName"/>; the first one, with an error logged, when there is none.</summary>
    public Accounts GetAccounts()
    {
        foreach (var a in accounts) if (a.code == accountName) return a;
        Log.Error("Не заданн аккаунт");
        return accounts.Length > 0 ? accounts[0] : new Accounts();
    }
}
