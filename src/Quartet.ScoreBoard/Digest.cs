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
        byte[] expected = Encoding.ASCII.GetBytes(Of(post.Email, post.Name, key));
        byte[] given = Encoding.UTF8.GetBytes(post.Hash);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
