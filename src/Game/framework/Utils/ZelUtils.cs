using System.Security.Cryptography;
using System.Text;

namespace Quillmark.Utils;

public static class ZelUtils
{
    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hex digits; "" when it cannot be computed.</summary>
    public static string GetMD5Hash(string content)
    {
        if (content is null)
        {
            return string.Empty;
        }

        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(content)));
    }

    /// <summary>MD5 of the file's bytes in the same form; "" when the file cannot be read.</summary>
    public static string GetMD5HashFromFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            return Convert.ToHexStringLower(MD5.HashData(stream));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return string.Empty;
        }
    }
}
