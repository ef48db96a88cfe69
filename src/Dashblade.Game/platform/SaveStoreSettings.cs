namespace Dashblade.Game.Platform;

/// <summary>Settings of the save store. The password protects the saved progress at rest; progress saved
/// under one password can only be read with that same password, so the shipped value must not change.
/// A player or tester may override it with the environment variable <c>DASHBLADE_STORE_PASSWORD</c>.
/// The password is never logged or shown.</summary>
public static class SaveStoreSettings
{
    /// <summary>The variable that overrides the shipped password.</summary>
    public const string PasswordVariable = "DASHBLADE_STORE_PASSWORD";

    /// <summary>The password the game ships with (the one place it is written).</summary>
    const string ShippedPassword = "Trelbonix47";

    static string? password;

    /// <summary>The store password of this run (read once).</summary>
    public static string Password
    {
        get
        {
            if (password != null) return password;
            var fromEnv = Environment.GetEnvironmentVariable(PasswordVariable);
            password = string.IsNullOrEmpty(fromEnv) ? ShippedPassword : fromEnv;
            return password;
        }
    }

    /// <summary>The options the game appends to every saved key name.</summary>
    public static string KeyOptions => "?encrypt=true&password=" + Password;

    /// <summary>Forgets the cached password so the next read looks at the environment again (tests).</summary>
    internal static void Reload() => password = null;
}
