using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;

namespace Tunova.Server.Auth.Oidc;

/// <summary>
/// The development provider's signing key: an RSA key made on first start and kept in the data folder (readable by
/// the owner only), so tokens stay valid across restarts and across instances sharing the folder.
/// </summary>
public sealed class DevelopmentKeys
{
    public const string FILE_NAME = "oidc-development-key.pem";

    public DevelopmentKeys(IOptions<ServerOptions> options)
    {
        var path = Path.Combine(options.Value.DataDir, FILE_NAME);
        var rsa = RSA.Create();
        if (File.Exists(path))
        {
            rsa.ImportFromPem(File.ReadAllText(path));
        }
        else
        {
            rsa.KeySize = 2048;
            Directory.CreateDirectory(options.Value.DataDir);
            var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            // Readable by the owner from its first byte on.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(temporary, System.Text.Encoding.ASCII, create))
            {
                writer.Write(rsa.ExportPkcs8PrivateKeyPem());
            }
            // Two instances starting at once: the first key written wins and both read it.
            try
            {
                File.Move(temporary, path, overwrite: false);
            }
            catch (IOException)
            {
                File.Delete(temporary);
                rsa.ImportFromPem(File.ReadAllText(path));
            }
        }

        var key = new RsaSecurityKey(rsa);
        key.KeyId = Base64UrlEncoder.Encode(key.ComputeJwkThumbprint());
        SigningKey = key;
        Credentials = new SigningCredentials(key, SecurityAlgorithms.RsaSha256);
        var jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey(new RsaSecurityKey(rsa.ExportParameters(false)) { KeyId = key.KeyId });
        jwk.Use = "sig";
        jwk.Alg = SecurityAlgorithms.RsaSha256;
        PublicJwk = jwk;
    }

    public SecurityKey SigningKey { get; }

    public SigningCredentials Credentials { get; }

    /// <summary>The public half as published in the key set.</summary>
    public JsonWebKey PublicJwk { get; }
}
