using System.Buffers;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using System.Xml.Serialization;

namespace KelpMoa.Tables;

/// <summary>
/// Turns packaged table files (Base64 of AES-256-ECB cipher text of UTF-8 XML) back into XML text, and back.
/// The key comes from the MD5 digest of the text resource "zhengshu1", the initialisation vector from
/// part of the digest of "zhengshu2".
/// </summary>
public sealed class XmlManager
{
    public const string KeyResourceName = "zhengshu1";
    public const string IvResourceName = "zhengshu2";

    private const int IvStart = 10;
    private const int IvLength = 16;

    private readonly byte[] _keyArray;
    private readonly byte[] _ivArray;

    // One cipher decrypts every table of a load; making one per file cost as much as decrypting a small one.
    private readonly Aes _decryptor;

    /// <param name="zhengshu1">Text of the key resource.</param>
    /// <param name="zhengshu2">Text of the initialisation-vector resource.</param>
    public XmlManager(string zhengshu1, string zhengshu2)
    {
        _keyArray = stringToUTF8ByteArray(Util.md5(zhengshu1));
        _ivArray = stringToUTF8ByteArray(Util.md5(zhengshu2).Substring(IvStart, IvLength));
        _decryptor = GetRijndaelManaged();
    }

    /// <summary>Reads both key resources from a packaged content folder.</summary>
    public static XmlManager FromPackagedFolder(string packagedFolder)
    {
        return new XmlManager(
            PackagedLayout.ReadTextResource(packagedFolder, KeyResourceName),
            PackagedLayout.ReadTextResource(packagedFolder, IvResourceName));
    }

    /// <summary>A fresh cipher set up with the key, the initialisation vector, ECB mode and PKCS7 padding.</summary>
    public Aes GetRijndaelManaged()
    {
        var aes = Aes.Create();
        aes.Key = _keyArray;
        aes.IV = _ivArray;
        aes.Mode = CipherMode.ECB;
        aes.Padding = PaddingMode.PKCS7;
        return aes;
    }

    public string Encrypt(string toEncrypt)
    {
        byte[] plain = stringToUTF8ByteArray(toEncrypt);
        using Aes aes = GetRijndaelManaged();
        using ICryptoTransform encryptor = aes.CreateEncryptor();
        return Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The cipher text is not whole blocks or its padding is wrong.</exception>
    public string Decrypt(string toDecrypt)
    {
        byte[] plain = [];
        int length = DecryptInto(Encoding.UTF8.GetBytes(toDecrypt), ref plain);
        return Encoding.UTF8.GetString(plain, 0, length);
    }

    /// <summary>
    /// Decrypts a packaged file's bytes (Base64 text) into <paramref name="plain"/>, replaced by a larger
    /// buffer when it is too short, so one buffer serves every table of a load; returns the length of the
    /// plain UTF-8 text at its start. Decoding into another buffer rather than in place lets Base64 run vectorised.
    /// </summary>
    /// <exception cref="FormatException">The bytes are not Base64.</exception>
    /// <exception cref="CryptographicException">The cipher text is not whole blocks or its padding is wrong.</exception>
    public int DecryptInto(ReadOnlySpan<byte> base64Text, ref byte[] plain)
    {
        int most = Base64.GetMaxDecodedFromUtf8Length(base64Text.Length);
        if (plain.Length < most)
            plain = new byte[Math.Max(most, plain.Length * 2)];
        if (Base64.DecodeFromUtf8(base64Text, plain, out _, out int cipherLength) != OperationStatus.Done)
            throw new FormatException("the text is not Base64");
        Span<byte> cipher = plain.AsSpan(0, cipherLength);
        return _decryptor.DecryptEcb(cipher, cipher, PaddingMode.PKCS7);
    }

    /// <summary>Writes the encrypted form of <paramref name="dataString"/> to a file.</summary>
    public void CreateXML(string fileName, string dataString)
    {
        File.WriteAllText(fileName, Encrypt(dataString));
    }

    /// <summary>Reads an encrypted file and returns its plain text.</summary>
    public string LoadXML(string fileName)
    {
        return Decrypt(File.ReadAllText(fileName));
    }

    public static bool HasFlie(string fileName)
    {
        return File.Exists(fileName);
    }

    /// <summary>Standard XML serialisation of an object to UTF-8 text.</summary>
    public static string SerializedObject(object pObject)
    {
        using var stream = new MemoryStream();
        using (var writer = XmlWriter.Create(stream, new XmlWriterSettings { Encoding = new UTF8Encoding(false) }))
            new XmlSerializer(pObject.GetType()).Serialize(writer, pObject);
        return UTF8ByteArrayToString(stream.ToArray());
    }

    public static object? DeserializedObject(string pXmlizedString, Type type)
    {
        using var stream = new MemoryStream(stringToUTF8ByteArray(pXmlizedString));
        return new XmlSerializer(type).Deserialize(stream);
    }

    public static string UTF8ByteArrayToString(byte[] characters)
    {
        return Encoding.UTF8.GetString(characters);
    }

    public static byte[] stringToUTF8ByteArray(string pXmlString)
    {
        return Encoding.UTF8.GetBytes(pXmlString);
    }
}
