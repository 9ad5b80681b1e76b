/*
 * Checks the encrypted preference store from the text cipher up to the file on disk. CRPT hashes
 * text into entry keys and encrypts values; ENMS combines the two to keep typed values in a plain
 * preferences store, each under the hash of its type's salt followed by the name.
 * SecureStoreSettings supplies the salts and the cipher key. The ENMS tests work on both sides of
 * the store: they write through it and inspect the raw entry, or plant a raw entry and read it
 * through the store. xUnit makes a new class instance for each case, so the in-memory store starts
 * empty every time.
 */
using System.Globalization;
using System.Security.Cryptography;
using Kavir.Engine.Services;
using Kavir.Game.Core;

namespace Kavir.Game.Tests.Core;

// The fixed keys and ciphertexts below were computed with Python's hashlib and the `cryptography` package
// (AES-256-ECB, PKCS#7, standard Base64) using the default salts and cipher key.
public class CrptTests
{
    private readonly CRPT crpt = new(SecureStoreSettings.Current);

    /// <summary>
    /// Hash adds no salt itself; callers put the salt in front of the name. The Persian row pins
    /// the encoding: its four letters are eight UTF-8 bytes, and another encoding would give
    /// another digest and so another storage key.
    /// </summary>
    [Theory]
    [InlineData("", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    [InlineData("abc", "a9993e364706816aba3e25717850c26c9cd0d89d")]
    [InlineData("سلام", "fa65ac7860c0f271adfbf80005f10a9c18918923")]
    [InlineData("CAR0_EXS", "1c8239a48fccfed53e1bd9d99dc106f425ba096e")]
    public void Hash_is_lowercase_sha1_of_the_utf8_text(string text, string expected) =>
        Assert.Equal(expected, CRPT.Hash(text));

    /// <summary>
    /// Fixed ciphertexts work here because ECB takes no initialisation vector: equal text under an
    /// equal key gives equal output. One 16-byte block is 24 Base64 characters and two are 44.
    /// "سلام دنیا" looks short but is 17 UTF-8 bytes, so it needs two blocks.
    /// </summary>
    [Theory]
    [InlineData("1500", "YdK6UvuFtRd5r3g0rR95ZQ==")]
    [InlineData("-25", "7I5XinvtV5GspkTbHMeBBA==")]
    [InlineData("1", "wP/kRUFLKJEz1lUJgHbMvA==")]
    [InlineData("سلام دنیا", "mz4AHucoto2EsheYJS3QGwJTfenFNg+KbfEiz2wdD9U=")]
    [InlineData("abcdefghijklmnop", "tykbhUzWf+sApG9xMY5Wjuh28WTArItDPzT5fm+gWMQ=")]   // a whole block: one more of padding
    public void Encrypt_matches_aes256_ecb_pkcs7_base64_and_decrypt_reverses_it(string plain, string cipher)
    {
        Assert.Equal(cipher, crpt.Encrypt(plain));
        Assert.Equal(plain, crpt.Decrypt(cipher));
    }

    /// <summary>
    /// Empty text skips the cipher in both directions. Padding alone would otherwise turn "" into a
    /// full block, 24 Base64 characters.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_absent_or_empty_value_stays_empty_both_ways(string? value)
    {
        Assert.Equal("", crpt.Encrypt(value));
        Assert.Equal("", crpt.Decrypt(value));
    }

    /// <summary>
    /// The rows fail at different steps: Base64 decoding, then block length, then padding. In the
    /// last row the final byte claims three padding bytes of 03, but the third from the end is "A".
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("YWJj")]                        // Base64 of 3 bytes: not a whole block
    [InlineData("9XZoFJwUvrUyu99YmR80gA==")]    // decrypts to a block ending in 0x00
    [InlineData("yvTCuQEIZphJoRcA6DG5Ig==")]    // decrypts to a block ending in "A" 03 03
    public void Decrypt_rejects_damaged_text(string cipher) =>
        Assert.ThrowsAny<Exception>(() => crpt.Decrypt(cipher));

    /// <summary>
    /// CRPT throws on damage and leaves the fallback to its caller; the ENMS getters answer such
    /// entries with the default. Throws demands exactly FormatException, while ThrowsAny also
    /// accepts subclasses of CryptographicException.
    /// </summary>
    [Fact]
    public void Damage_raises_only_format_or_cipher_errors()
    {
        Assert.Throws<FormatException>(() => crpt.Decrypt("not base64!"));
        Assert.ThrowsAny<CryptographicException>(() => crpt.Decrypt("9XZoFJwUvrUyu99YmR80gA=="));
    }
}

public class EnmsTests
{
    /// <summary>
    /// The same object is handed to ENMS, so a test can count, read or plant the raw entries the
    /// store works on.
    /// </summary>
    private readonly MemoryPreferences prefs = new();
    private readonly ENMS store;

    public EnmsTests() => store = new ENMS(prefs, SecureStoreSettings.Current);

    /// <summary>
    /// Only the key depends on the salt. The stored text is the bare value encrypted, which is why
    /// the int and bool rows repeat the ciphertexts of "-25" and "1" from CrptTests.
    /// </summary>
    public static TheoryData<string, string, string> StoredEntries => new()
    {
        // kind, expected storage key, expected stored text
        { "string", "4418733cfc896c7151ba6ccd7eda05eae7768ee1", "z0WS3EojoupXXGL+93o9xg==" },
        { "int", "e1e62a24f66c4c38786ace6ebf9b122144a17968", "7I5XinvtV5GspkTbHMeBBA==" },
        { "float", "e36abebc9e4d10d8a4aeb4ba6c2a4e8c1bd4dd57", "hNUQ7wv/RytANLWZYVJcYw==" },
        { "bool", "72ca68cf864bb08003db74ad6a95b2d2c6698b07", "wP/kRUFLKJEz1lUJgHbMvA==" },
    };

    [Theory]
    [MemberData(nameof(StoredEntries))]
    public void Each_type_is_stored_encrypted_under_the_hash_of_its_salt_and_name(string kind, string key, string stored)
    {
        // Names and values here belong to the rows of StoredEntries: a changed name needs a new
        // hash there, a changed value a new ciphertext.
        switch (kind)
        {
            case "string": store.SetString("CAR0_PLATE", "12 ب 345"); break;
            case "int": store.SetInt("CAR0_TURBO", -25); break;
            case "float": store.SetFloat("CAR0_HEIGHT", 0.35f); break;
            default: store.SetBool("REGISTERED", true); break;
        }

        // A count of one shows that the setter leaves nothing else behind, such as a readable name
        // or a type marker.
        Assert.Equal(1, prefs.Count);
        Assert.Equal(stored, prefs.GetString(key));
        Assert.Matches("^[0-9a-f]{40}$", key);
        Assert.Equal(0, prefs.SaveCount);   // setters never save
    }

    [Fact]
    public void Values_read_back_as_written()
    {
        store.SetString("plate", "12 ب 345");
        store.SetInt("money", -25);
        store.SetInt("max", int.MinValue);
        store.SetFloat("height", -0.35f);
        store.SetBool("on", true);
        store.SetBool("off", false);

        Assert.Equal("12 ب 345", store.GetString("plate"));
        Assert.Equal(-25, store.GetInt("money"));
        // The default passed differs from the stored value, so a read that quietly fell back would
        // fail. The false flag below is read with a default of true for the same reason.
        Assert.Equal(int.MinValue, store.GetInt("max", 3));
        Assert.Equal(-0.35f, store.GetFloat("height"));
        Assert.True(store.GetBool("on"));
        Assert.False(store.GetBool("off", true));
    }

    [Fact]
    public void An_empty_string_is_an_entry_and_reads_as_empty_not_as_the_default()
    {
        store.SetString("name", "");

        // The raw default "absent" tells an entry that holds "" from no entry at all.
        Assert.Equal("", prefs.GetString(CRPT.Hash(SecureStoreSettings.Current.STRING_SALT + "name"), "absent"));
        Assert.Equal("", store.GetString("name", "fallback"));
        Assert.True(store.HasKey("name"));
        // An empty number text is no number: the default.
        prefs.SetString(CRPT.Hash(SecureStoreSettings.Current.INT_SALT + "n"), "");
        Assert.Equal(4, store.GetInt("n", 4));
    }

    [Fact]
    public void A_name_never_written_reads_as_the_defaults()
    {
        Assert.Equal(0, store.GetInt("nothing"));
        Assert.Equal(0f, store.GetFloat("nothing"));
        Assert.False(store.GetBool("nothing"));
        Assert.Equal("", store.GetString("nothing"));
        Assert.Equal("d", store.GetString("nothing", "d"));
        Assert.True(store.GetBool("nothing", true));
        Assert.False(store.HasKey("nothing"));
    }

    /// <summary>
    /// The salt is part of the key, so one name can have four independent entries, one for each
    /// type. HasKey asks about the name whatever the type: the int entry alone makes it true.
    /// </summary>
    [Fact]
    public void Each_type_has_its_own_entry_under_one_name_and_delete_removes_them_all()
    {
        store.SetInt("slot", 7);
        Assert.Equal("none", store.GetString("slot", "none"));
        Assert.Equal(1.5f, store.GetFloat("slot", 1.5f));
        Assert.False(store.GetBool("slot", false));   // the int's 7 is not read as true
        Assert.True(store.HasKey("slot"));

        store.SetString("slot", "text");
        store.SetFloat("slot", 2.5f);
        store.SetBool("slot", false);
        // Four entries, and the int below is still 7: no setter has overwritten another type's
        // entry.
        Assert.Equal(4, prefs.Count);
        Assert.Equal(7, store.GetInt("slot"));

        store.DeleteKey("slot");
        Assert.False(store.HasKey("slot"));
        Assert.Equal(0, prefs.Count);
        store.DeleteKey("slot");   // missing entries are ignored
    }

    /// <summary>
    /// The first three rows fail in decryption. The others decrypt well and fail as numbers:
    /// 99999999999 is above int.MaxValue, 2147483647. Both kinds of failure must end in the
    /// caller's default and not in an exception.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("YWJj")]
    [InlineData("9XZoFJwUvrUyu99YmR80gA==")]    // bad padding
    [InlineData("ZgGUIpXA4x3fRfiqT4JCuQ==")]    // "abc": not a number
    [InlineData("84DTJg69KWTZknHoQlNkww==")]    // "99999999999": out of range
    [InlineData("DnRmLsyfwMLdyHjONduQhg==")]    // "7.5": not an int
    public void A_damaged_int_entry_reads_as_the_default(string stored)
    {
        prefs.SetString(CRPT.Hash(SecureStoreSettings.Current.INT_SALT + "turbo"), stored);

        Assert.Equal(3, store.GetInt("turbo", 3));
        Assert.Equal(0, store.GetInt("turbo"));
        // Reading does not remove a damaged entry, so HasKey can be true for a name whose value
        // only ever reads as the default.
        Assert.True(store.HasKey("turbo"));
    }

    [Theory]
    [InlineData("not base64!")]
    [InlineData("YWJj")]
    [InlineData("yvTCuQEIZphJoRcA6DG5Ig==")]    // bad padding
    public void A_damaged_string_entry_reads_as_the_default(string stored)
    {
        prefs.SetString(CRPT.Hash(SecureStoreSettings.Current.STRING_SALT + "plate"), stored);

        Assert.Equal("dflt", store.GetString("plate", "dflt"));
        Assert.Equal("", store.GetString("plate"));
    }

    [Fact]
    public void A_damaged_float_entry_reads_as_the_default()
    {
        var key = CRPT.Hash(SecureStoreSettings.Current.FLOAT_SALT + "h");
        var crpt = new CRPT(SecureStoreSettings.Current);
        // Two of these texts could slip through a looser parser: .NET can read 1e50, beyond
        // float's 3.4e38, as infinity, and under the invariant culture "0,5" can pass as 5 with
        // the comma taken for a thousands separator.
        foreach (var stored in new[] { "YWJj", crpt.Encrypt("abc"), crpt.Encrypt("1e50"), crpt.Encrypt("0,5") })
        {
            prefs.SetString(key, stored);
            Assert.Equal(0.25f, store.GetFloat("h", 0.25f));
        }
        // A good text under the same key is read, which proves that the defaults above came from
        // the damaged texts and not from a wrong key.
        prefs.SetString(key, crpt.Encrypt("7.5"));
        Assert.Equal(7.5f, store.GetFloat("h", 0.25f));
    }

    /// <summary>
    /// A bool is read as an int and is true unless that is zero, so more texts count as true than
    /// the "1" SetBool writes.
    /// </summary>
    [Theory]
    [InlineData("ilpZ8SmC/T1QPIEtfOlg/A==", true)]     // "5"
    [InlineData("7I5XinvtV5GspkTbHMeBBA==", true)]     // "-25"
    [InlineData("wP/kRUFLKJEz1lUJgHbMvA==", true)]     // "1"
    [InlineData("AcEElGtigKVCUyYL55K6zQ==", false)]    // "0"
    public void Any_non_zero_int_text_under_the_bool_salt_reads_as_true(string stored, bool expected)
    {
        prefs.SetString(CRPT.Hash(SecureStoreSettings.Current.BOOL_SALT + "flag"), stored);

        // The default is the opposite of the expected answer, so an entry that could not be read
        // would fail the test.
        Assert.Equal(expected, store.GetBool("flag", !expected));
    }

    /// <summary>
    /// The very large and very small rows are those .NET would by default print with an exponent,
    /// such as 1E-07 for 1e-7f.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(-3.75f)]
    [InlineData(1e-7f)]
    [InlineData(-1.2345e-20f)]
    [InlineData(3e20f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1f)]
    public void Floats_are_stored_as_plain_decimal_text_with_a_point_whatever_the_culture(float value)
    {
        // The current culture belongs to the thread, which may go on to run other tests, so it is
        // put back in the finally block.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");   // "," as the decimal point
        try
        {
            store.SetFloat("f", value);
            var text = new CRPT(SecureStoreSettings.Current)
                .Decrypt(prefs.GetString(CRPT.Hash(SecureStoreSettings.Current.FLOAT_SALT + "f")));

            // The pattern refuses both a comma and an exponent. The two checks below show that no
            // precision is lost, with GetFloat also reading under the German culture.
            Assert.Matches(@"^-?\d+(\.\d+)?$", text);
            Assert.Equal(value, float.Parse(text, CultureInfo.InvariantCulture));
            Assert.Equal(value, store.GetFloat("f", 99f));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// DeleteAll empties the whole underlying store, including "quality", which was never written
    /// through ENMS. To remove just one name, use DeleteKey.
    /// </summary>
    [Fact]
    public void Delete_all_clears_plain_entries_too_and_save_reaches_the_plain_store()
    {
        prefs.SetInt("quality", 2);
        store.SetInt("money", 5);

        store.Save();
        Assert.Equal(1, prefs.SaveCount);
        store.DeleteAll();

        Assert.Equal(0, prefs.Count);
    }

    [Fact]
    public void Entries_persist_through_the_file_store()
    {
        // The random name keeps runs apart. Nothing here creates the directory: that is left to
        // the file store, and the delete at the end relies on it.
        var dir = Path.Combine(Path.GetTempPath(), "kavir-enms-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, FilePreferences.FileName);
            var first = new ENMS(new FilePreferences(path, new MemoryLog()), SecureStoreSettings.Current);
            first.SetString("CAR0_PLATE", "12 ب 345");
            first.SetBool("REGISTERED", true);
            first.Save();

            // A second FilePreferences on the same path has to get its values from the file, not
            // from the memory of the first.
            var again = new ENMS(new FilePreferences(path, new MemoryLog()), SecureStoreSettings.Current);

            Assert.Equal("12 ب 345", again.GetString("CAR0_PLATE"));
            Assert.True(again.GetBool("REGISTERED"));
            var onDisk = File.ReadAllText(path);
            Assert.DoesNotContain("CAR0_PLATE", onDisk);
            // This is the key from the string row of StoredEntries: the file shows the hash where
            // the name would be.
            Assert.Contains("4418733cfc896c7151ba6ccd7eda05eae7768ee1", onDisk);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

public class SecureStoreSettingsTests
{
    /// <summary>
    /// These values must stay as they are for existing data to be readable. A changed salt makes
    /// the store look under other keys, and a changed cipher key makes the stored texts
    /// undecipherable; either way the getters fall back to their defaults.
    /// </summary>
    [Fact]
    public void Defaults_are_the_build_values_and_are_never_printed()
    {
        var s = SecureStoreSettings.Current;

        Assert.Equal("5816Qkw9072Rvt", s.STRING_SALT);
        Assert.Equal("r8ka61J61p6jhWhhjhgzQ", s.INT_SALT);
        Assert.Equal("Kuow877t8787KP4vN", s.FLOAT_SALT);
        Assert.Equal("H3P8m6071Y858585x", s.BOOL_SALT);
        Assert.Equal("p4nq8vz2kx7wb3tj6hr1cy9sm5fd0ga2", s.CIPHER_KEY);
        foreach (var secret in new[] { s.STRING_SALT, s.INT_SALT, s.FLOAT_SALT, s.BOOL_SALT, s.CIPHER_KEY })
            Assert.DoesNotContain(secret, s.ToString());
    }

    [Fact]
    public void Named_values_override_the_defaults_and_change_the_stored_entries()
    {
        // From asks the function for each setting by name, and null keeps the default. The key
        // given here is 32 ASCII characters, the 32 bytes AES-256 needs.
        var custom = SecureStoreSettings.From(name => name switch
        {
            SecureStoreSettings.IntSaltName => "OtherSalt1",
            SecureStoreSettings.CipherKeyName => "0123456789abcdef0123456789abcdef",
            _ => null,
        });
        var prefs = new MemoryPreferences();

        new ENMS(prefs, custom).SetInt("money", 5);

        Assert.Equal(SecureStoreSettings.Current.STRING_SALT, custom.STRING_SALT);
        Assert.True(prefs.HasKey(CRPT.Hash("OtherSalt1money")));
        // The default settings give 0 because their int salt leads to another key, where nothing
        // is stored. The entry itself is intact, as the next line shows.
        Assert.Equal(0, new ENMS(prefs, SecureStoreSettings.Current).GetInt("money"));
        Assert.Equal(5, new ENMS(prefs, custom).GetInt("money"));
    }

    /// <summary>
    /// "too short secret" is 16 bytes, a valid AES-128 length, and is still refused. The second key
    /// has 32 characters but 33 UTF-8 bytes, because é takes two.
    /// </summary>
    [Theory]
    [InlineData(SecureStoreSettings.CipherKeyName, "too short secret")]
    [InlineData(SecureStoreSettings.CipherKeyName, "0123456789abcdef0123456789abcdeé")]
    [InlineData(SecureStoreSettings.BoolSaltName, "has space secret")]
    public void A_bad_setting_is_refused_naming_the_setting_but_not_its_value(string name, string value)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => SecureStoreSettings.From(n => n == name ? value : null));

        Assert.Contains(name, e.Message);
        // The word is planted in the first and last values as a marker that would show up if the
        // message quoted them.
        Assert.DoesNotContain("secret", e.Message);
    }

    [Fact]
    public void TheEnvironmentCannotChangeTheBuildsSettings()
    {
        var names = new[] { SecureStoreSettings.IntSaltName, SecureStoreSettings.CipherKeyName };
        var before = names.Select(Environment.GetEnvironmentVariable).ToArray();
        try
        {
            Environment.SetEnvironmentVariable(SecureStoreSettings.IntSaltName, "OtherSalt1");
            Environment.SetEnvironmentVariable(SecureStoreSettings.CipherKeyName, "0123456789abcdef0123456789abcdef");
            // Read while the variables are set, so a source that consulted the environment would
            // return the other salt and key.
            var read = SecureStoreSettings.ReadBuild();
            Assert.Equal(SecureStoreSettings.Current.INT_SALT, read.INT_SALT);
            Assert.Equal(SecureStoreSettings.Current.CIPHER_KEY, read.CIPHER_KEY);
        }
        finally
        {
            // Environment variables are shared by the whole process. Setting one back to null
            // removes it, which restores a variable that did not exist before.
            for (var i = 0; i < names.Length; i++) Environment.SetEnvironmentVariable(names[i], before[i]);
        }
    }

    [Theory]
    [InlineData("KavirCipherKey", "too short", false)]
    [InlineData("KavirBoolSalt", "has space", false)]
    [InlineData("KavirIntSalt", "OtherSalt1", true)]
    public void AMalformedSettingStopsTheBuild(string property, string value, bool builds)
    {
        // Climbs from the test output directory to the one holding the solution. The trailing
        // separator is trimmed because GetDirectoryName would otherwise drop only that and not go
        // up a level.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Kavir.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so the spaces in "too short" and "has
        // space" need no quoting.
        foreach (var arg in new[] { "msbuild", Path.Combine(root, "src", "Kavir.Game", "Kavir.Game.csproj"),
                     "-t:CheckSecureStoreSettings", "-nologo", "-v:q", $"-p:{property}={value}" })
            start.ArgumentList.Add(arg);
        using var run = System.Diagnostics.Process.Start(start)!;
        var output = run.StandardOutput.ReadToEnd() + run.StandardError.ReadToEnd();
        run.WaitForExit();
        Assert.Equal(builds, run.ExitCode == 0);
        // A failed exit alone could have any cause, such as a missing project, so the output must
        // also name the property.
        if (!builds) Assert.Contains(property + " must be", output);
    }
}
