using System.Security.Cryptography;
using System.Text;

namespace Quartet.ScoreBoard;

/// <summary>The post signature: MD5 over e-mail, name and the shared key, as lowercase hex.</summary>
internal static class Digest
{
    public static string Of(string email, string name, string key) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(email + name + key)));

    /// <summary>Compares in time that does not depend on where the texts differ.</summary>
    public static bool Matches(ScorePost post, string key)
    {
        // On the stack: every post is checked, and the fields are bounded (the key is a setting).
        int length = Encoding.UTF8.GetByteCount(post.Email) + Encoding.UTF8.GetByteCount(post.Name) + Encoding.UTF8.GetByteCount(key);
        byte[]? large = length > 1024 ? new byte[length] : null;
        Span<byte> text = large ?? stackalloc byte[length];
        int n = Encoding.UTF8.GetBytes(post.Email, text);
        n += Encoding.UTF8.GetBytes(post.Name, text[n..]);
        Encoding.UTF8.GetBytes(key, text[n..]);

        Span<byte> hash = stackalloc byte[MD5.HashSizeInBytes];
        MD5.HashData(text, hash);
        Span<char> hex = stackalloc char[MD5.HashSizeInBytes * 2];
        Convert.TryToHexStringLower(hash, hex, out _);
        Span<byte> expected = stackalloc byte[hex.Length];
        Encoding.ASCII.GetBytes(hex, expected);

        // A hash of another length differs anyway; it is only turned into bytes when it could match.
        if (post.Hash.Length != hex.Length)
        {
            return false;
        }

        Span<byte> given = stackalloc byte[Encoding.UTF8.GetMaxByteCount(hex.Length)];
        int g = Encoding.UTF8.GetBytes(post.Hash, given);
        return CryptographicOperations.FixedTimeEquals(expected, given[..g]);
    }
}
