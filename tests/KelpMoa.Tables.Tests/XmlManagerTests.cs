/*
 * Tests XmlManager, which keeps XML text as Base64 of AES ciphertext and also turns objects into
 * XML and back. The tests go from the inside out: first the key set-up and the bare cipher, then
 * Encrypt and Decrypt on strings, then the file operations built on them. Fixed answers from
 * outside sources guard the format, since a round trip alone would also pass if both directions
 * changed together. ECB has no random part, so equal text gives equal ciphertext, and several
 * assertions compare ciphertexts directly.
 */
using System.Security.Cryptography;
using System.Text;
using KelpMoa.Tables.Tests.Fixtures;

namespace KelpMoa.Tables.Tests;

public class XmlManagerTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test sees a manager another has used.
    /// </summary>
    private readonly XmlManager _xmlMgr = new(TableHarness.KeyText, TableHarness.IvText);

    /// <summary>
    /// The digests are used as text and not as raw bytes: 32 hex characters make a 32-byte key,
    /// hence 256 bits. The vector is the 16 characters of its digest that start at index 10. ECB
    /// itself does not use the vector.
    /// </summary>
    [Fact]
    public void Key_and_vector_come_from_the_digests_of_the_two_resources()
    {
        using Aes aes = _xmlMgr.GetRijndaelManaged();

        // md5("alpha") = 2c1743a391305fbf367df8e4f069f9f9; md5("beta") = 987bcab01b929eb2c07877b224215c92.
        Assert.Equal("2c502e2f325465735490b593bf5ade34", Encoding.UTF8.GetString(aes.Key));
        Assert.Equal("929eb2c07877b224", Encoding.UTF8.GetString(aes.IV));
        Assert.Equal(256, aes.KeySize);
        Assert.Equal(CipherMode.ECB, aes.Mode);
        Assert.Equal(PaddingMode.PKCS7, aes.Padding);
    }

    [Fact]
    public void Cipher_matches_the_published_AES256_ECB_vectors()
    {
        // NIST SP 800-38A, F.1.5 ECB-AES256.Encrypt, all four blocks.
        using Aes aes = _xmlMgr.GetRijndaelManaged();
        // Only the key is replaced, so the mode under test is still the one the manager set.
        aes.Key = Convert.FromHexString("603e01f07fb708a8cd9928c3910cfcdb4f14896a908d0f7920f142acd9071d5f");
        // The plain text is exactly four blocks of 16 bytes. PKCS7 would add a fifth block and the
        // comparison would fail.
        aes.Padding = PaddingMode.None;
        byte[] plain = Convert.FromHexString(
            "6bc1bee22e409f96e93d7e117393172a" + "ae2d8a571e03ac9c9eb76fac45af8e51" +
            "30c81c46a35ce411e5fbc1191a0a52ef" + "f69f2445df4f9b17ad2b417be66c3710");

        using ICryptoTransform encryptor = aes.CreateEncryptor();
        byte[] cipher = encryptor.TransformFinalBlock(plain, 0, plain.Length);

        Assert.Equal(
            "f3eed1bdb5d2a03c064b5a7e3db181f8" + "591ccb10d410ed26dc5ba74a31362870" +
            "b6ed21b99ca6f4f9f153e7b1beafed1d" + "23304b7a39f9f3ff067d8d8f9e24ecc7",
            Convert.ToHexStringLower(cipher));
    }

    [Fact]
    public void Decrypts_a_file_made_by_an_independent_tool()
    {
        // openssl enc -aes-256-ecb -K <hex of the key text> -base64 over the UTF-8 plain text.
        const string made = "k5B5WKse4xjhuWiCcM6I3cWcm6Wvglm0at2ZghnFuhLgUhsVB+tiBVRoco7OrrWc";
        // This text is 42 bytes in UTF-8, as the two Chinese characters take three each. Padding
        // brings it to 48 bytes, which are the 64 Base64 characters above.
        const string plain = """<root><r id="1" chinese="中文" /></root>""";

        Assert.Equal(plain, _xmlMgr.Decrypt(made));
        Assert.Equal(made, _xmlMgr.Encrypt(plain));
    }

    /// <summary>
    /// The first two cases sit on block boundaries: 0 bytes become 16 and 16 bytes become 32.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0123456789abcdef")]
    [InlineData("<root><r name=\"獭族 · 猫族\" /></root>")]
    public void Encrypt_and_decrypt_round_trip(string plain)
    {
        string cipherText = _xmlMgr.Encrypt(plain);

        Assert.Equal(plain, _xmlMgr.Decrypt(cipherText));
        // PKCS7 always pads: a whole block of plain text gains a whole block.
        Assert.Equal((Encoding.UTF8.GetByteCount(plain) / 16 + 1) * 16, Convert.FromBase64String(cipherText).Length);
    }

    [Fact]
    public void Decrypt_rejects_bad_base64_and_a_foreign_key()
    {
        // The asterisk is outside the Base64 alphabet, so this fails before any decryption.
        Assert.Throws<FormatException>(() => _xmlMgr.Decrypt("not*base64"));

        // A wrong key is noticed only because the decrypted tail is not valid padding. A random
        // tail passes that check about once in 256, so a change to these fixed texts may need
        // another choice.
        string foreign = new XmlManager("other", TableHarness.IvText).Encrypt("<root />");
        Assert.ThrowsAny<CryptographicException>(() => _xmlMgr.Decrypt(foreign));
        // Fifteen bytes are not a whole number of 16-byte blocks.
        Assert.ThrowsAny<CryptographicException>(() => _xmlMgr.Decrypt(Convert.ToBase64String(new byte[15])));
    }

    [Fact]
    public void File_operations_write_and_read_the_encrypted_form()
    {
        using var folder = new PackagedFolder();
        string file = Path.Combine(folder.Path, "t.xml");
        Assert.False(XmlManager.HasFlie(file));

        _xmlMgr.CreateXML(file, "<root />");

        Assert.True(XmlManager.HasFlie(file));
        // The file holds exactly what Encrypt returns, with nothing such as a header around it.
        Assert.Equal(_xmlMgr.Encrypt("<root />"), File.ReadAllText(file));
        Assert.Equal("<root />", _xmlMgr.LoadXML(file));
    }

    [Fact]
    public void Object_serialisation_round_trips_through_utf8_text()
    {
        string xml = XmlManager.SerializedObject(new Sample { Name = "兔族", Level = 3 });

        Assert.StartsWith("<?xml", xml);
        // IsType demands the exact type, fails on null and returns the object already cast.
        var back = Assert.IsType<Sample>(XmlManager.DeserializedObject(xml, typeof(Sample)));
        Assert.Equal(("兔族", 3), (back.Name, back.Level));
    }

    public sealed class Sample
    {
        public string Name { get; set; } = "";
        public int Level { get; set; }
    }
}
