using System.Text.Json;
using System.Text.Json.Serialization;
using KelpMoa.Engine;
using KelpMoa.Engine.Settings;

namespace KelpMoa.Client.App;

/// <summary>An account this device logged in with, and the role id the server gave it.</summary>
public sealed record StoredAccount(string Account, string RoleId);

/// <summary>
/// The device's account: the only key to its role (the server keeps just a hash of the name), so it lives
/// in a small file of its own, written atomically, and also under "unName"/"roleid" in the settings. A
/// damaged copy is kept time-stamped and the account comes back from whichever copy is readable; when
/// neither is, the kept copies are remembered (<see cref="LostCopies"/>) until the player chooses a new role
/// or another account, so none is made silently. Accounts given up by a reset or a new role stay listed, so
/// they can be restored.
/// </summary>
public sealed class AccountStore
{
    public const string FileName = "account.json";
    public const string AccountKey = "unName";
    public const string RoleIdKey = "roleid";

    /// <summary>Enough to undo a few resets; the oldest is forgotten first.</summary>
    public const int MaxPrevious = 5;

    private readonly string _path;
    private readonly SettingsStore _settings;
    private readonly List<StoredAccount> _previous = [];
    private readonly List<string> _lostCopies = [];

    private AccountStore(string path, SettingsStore settings, TimeProvider time)
    {
        _path = path;
        _settings = settings;
        var fromFile = ReadFile(time, out var setAside);
        var fromSettings = _settings.HasKey(AccountKey) && _settings.GetString(AccountKey).Length > 0
            ? new StoredAccount(_settings.GetString(AccountKey), _settings.GetString(RoleIdKey))
            : null;
        Current = fromFile?.Current ?? fromSettings ?? new StoredAccount("", "");
        _previous.AddRange(fromFile?.Previous ?? []);
        _lostCopies.AddRange(fromFile?.LostCopies ?? []);
        if (setAside is not null && fromSettings is null)
        {
            Log.Error("both copies of the account are damaged; the account file is kept as " + setAside);
            _lostCopies.Add(setAside);
        }
        if (fromFile is null || Current != (fromSettings ?? new StoredAccount("", ""))) Save();
    }

    /// <summary>The account of the current world's device.</summary>
    public static AccountStore Open(World world) =>
        new(Path.Combine(world.App.PersistentDataPath, FileName), world.Settings, world.App.Time);

    public StoredAccount Current { get; private set; }

    /// <summary>Most recent first.</summary>
    public IReadOnlyList<StoredAccount> Previous => _previous;

    /// <summary>Where the damaged account files are kept, while no account could be read from any copy.</summary>
    public IReadOnlyList<string> LostCopies => _lostCopies;

    /// <summary>A login was accepted: the account it named becomes the device's; a different earlier one is kept.</summary>
    public void Remember(string account, string roleId)
    {
        var next = new StoredAccount(account, roleId);
        _lostCopies.Clear();
        if (Current.Account != account) KeepPrevious(Current);
        _previous.RemoveAll(p => p.Account == account);
        Current = next;
        Save();
    }

    /// <summary>The next login creates a new role; the one given up can be restored.</summary>
    public void Forget()
    {
        KeepPrevious(Current);
        _lostCopies.Clear();
        Current = new StoredAccount("", "");
        Save();
    }

    /// <summary>Makes an earlier account the device's again, keeping the current one in its place.</summary>
    public void Restore(StoredAccount previous)
    {
        if (!_previous.Remove(previous)) return;
        _lostCopies.Clear();
        KeepPrevious(Current);
        Current = previous;
        Save();
    }

    private void KeepPrevious(StoredAccount account)
    {
        if (account.Account.Length == 0) return;
        _previous.RemoveAll(p => p.Account == account.Account);
        _previous.Insert(0, account);
        if (_previous.Count > MaxPrevious) _previous.RemoveRange(MaxPrevious, _previous.Count - MaxPrevious);
    }

    private void Save()
    {
        AtomicFile.Write(_path, stream =>
            JsonSerializer.Serialize(stream, new AccountFile(Current, [.. _previous], _lostCopies.Count == 0 ? null : [.. _lostCopies]), AccountFileJson.Default.AccountFile));
        _settings.SetString(AccountKey, Current.Account);
        _settings.SetString(RoleIdKey, Current.RoleId);
        _settings.Flush();
    }

    private AccountFile? ReadFile(TimeProvider time, out string? setAside)
    {
        setAside = null;
        if (!File.Exists(_path)) return null;
        try
        {
            AccountFile? file;
            using (var stream = File.OpenRead(_path))
                file = JsonSerializer.Deserialize(stream, AccountFileJson.Default.AccountFile);
            if (file?.Current is { Account: not null, RoleId: not null } && file.Previous is not null
                && file.Previous.All(p => p is { Account: not null, RoleId: not null }))
                return file;
            throw new JsonException("the file holds no account");
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"account file {_path} is damaged ({ex.Message}); the account is taken from the settings");
            setAside = AtomicFile.SetAside(_path, time) ?? _path;
            return null;
        }
    }
}

/// <param name="LostCopies">Absent in files written before it, and whenever an account was read.</param>
internal sealed record AccountFile(StoredAccount Current, List<StoredAccount> Previous, List<string>? LostCopies = null);

[JsonSerializable(typeof(AccountFile))]
internal sealed partial class AccountFileJson : JsonSerializerContext;
