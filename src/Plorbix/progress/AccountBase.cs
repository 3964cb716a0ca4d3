namespace Plorbix.Progress;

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
