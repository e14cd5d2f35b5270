using System.Security.Cryptography;
using System.Text;
using Kobrin.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Auth;

/// <summary>
/// The server's key of the OTP hashes, kept outside the database so that a copy of the database alone cannot
/// recover a code by trying all of them: the setting "Kobrin:Auth:OtpKey", or else a random key in
/// &lt;DataDir&gt;/otp.key (mode 0600) made on first use. Instances that share a database share the setting.
/// </summary>
public sealed class OtpSecret
{
    public const string FileName = "otp.key";
    private readonly Lazy<byte[]> _key;

    public OtpSecret(IOptions<AuthOptions> auth, IOptions<KobrinOptions> kobrin)
    {
        var configured = auth.Value.OtpKey;
        _key = new Lazy<byte[]>(() => configured.Length > 0
            ? Encoding.UTF8.GetBytes(configured)
            : FromFile(Path.Combine(kobrin.Value.DataDir, FileName)));
    }

    /// <summary>HMAC-SHA256 of the salt and the code under the server's key.</summary>
    public byte[] Hash(byte[] salt, string code) => HMACSHA256.HashData(_key.Value, (byte[])[.. salt, .. Encoding.UTF8.GetBytes(code)]);

    private static byte[] FromFile(string path)
    {
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = PrivateFiles.OwnerOnly;
            var key = RandomNumberGenerator.GetBytes(32);
            using (var file = new FileStream(path, options))
            {
                file.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key)));
                file.Flush(flushToDisk: true);
            }
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made by an earlier start, or by an instance starting beside this one that may still be writing it.
            for (var attempt = 0; ; attempt++)
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length > 0)
                    return Convert.FromBase64String(text);
                if (attempt == 50)
                    throw new InvalidOperationException($"The OTP key file {path} is empty.");
                Thread.Sleep(20);
            }
        }
    }
}
