/*
 * Pins the text formats of SecurityUtil: a salted OpenSSL message it must decrypt, MD5 as hex, and
 * a round trip through Encrypt and Decrypt with one key.
 */
namespace Vorn.Game.Tests.Persistence;

public sealed class SecurityUtilTests
{
    [Fact]
    public void The_salted_format_of_the_openssl_tool_decrypts()
    {
        // echo -n "Vorn save check" | openssl enc -aes-256-cbc -md md5 -salt -pass pass:opensesame -base64 -A
        Assert.Equal("Vorn save check", SecurityUtil.SyncTSDecrypt("U2FsdGVkX19B0EiQpslMiEkAFGGBHf8x6C5Xu4COdDY=", "opensesame"));
    }

    [Fact]
    public void Md5_is_written_as_32_lower_case_hex_digits()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", SecurityUtil.CalcMD5("abc"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":1}")]
    [InlineData("角色数据 ✓ with a line\nbreak")]
    public void Encrypt_then_decrypt_gives_the_text_back_as_one_base64_line(string text)
    {
        const string key = "0123456789abcdef";
        string crypted = SecurityUtil.Encrypt(text, key);

        Assert.Equal(text, SecurityUtil.Decrypt(crypted, key));
        Assert.DoesNotContain('\n', crypted);
        // FromBase64String skips white space, so the newline check above is what proves the single
        // line. This one asks for whole 16-byte blocks.
        Assert.Equal(0, Convert.FromBase64String(crypted).Length % 16);
    }
}
