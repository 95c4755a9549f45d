using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;

namespace Loom.Net;

/// <summary>A client of an object store, built from an endpoint and a set of temporary credentials.</summary>
public interface IObjectStorageClient : IDisposable
{
    /// <summary>Puts the local file into <paramref name="bucket"/> under <paramref name="key"/>; blocks, raises on failure.</summary>
    void PutObject(string bucket, string key, string filePath);
}

/// <summary>
/// An object store reached by plain HTTP PUTs of the path-style address endpoint/bucket/key. Each request is
/// signed with the secret (HMAC-SHA256 over method, content type, date and resource) and carries the security
/// token; neither the secret nor the token ever appears in an error message.
/// </summary>
public sealed class HttpObjectStorageClient : IObjectStorageClient
{
    public const string TokenHeader = "x-oss-security-token";
    public const string ContentType = "application/octet-stream";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly Uri endpoint;
    private readonly string accessKeyId;
    private readonly string accessKeySecret;
    private readonly string securityToken;
    private readonly HttpClient http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = Timeout };

    /// <summary>The endpoint is an absolute address ("https://host" or "http://127.0.0.1:port"), or a bare host for https.</summary>
    public HttpObjectStorageClient(string endpoint, string accessKeyId, string accessKeySecret, string securityToken)
    {
        var address = endpoint.Contains("://", StringComparison.Ordinal) ? endpoint : "https://" + endpoint;
        this.endpoint = new Uri(address.TrimEnd('/') + "/", UriKind.Absolute);
        this.accessKeyId = accessKeyId;
        this.accessKeySecret = accessKeySecret;
        this.securityToken = securityToken;
    }

    public Uri AddressOf(string bucket, string key) => new(endpoint, Uri.EscapeDataString(bucket) + "/" + EscapeKey(key));

    public void PutObject(string bucket, string key, string filePath)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, AddressOf(bucket, key));
        var date = DateTime.UtcNow.ToString("r", CultureInfo.InvariantCulture);
        request.Content = new ByteArrayContent(ReadAsItStands(filePath));
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(ContentType);
        request.Headers.TryAddWithoutValidation("Date", date);
        request.Headers.TryAddWithoutValidation(TokenHeader, securityToken);
        request.Headers.TryAddWithoutValidation("Authorization", "OSS " + accessKeyId + ":" + Sign(date, bucket, key));
        using var response = http.Send(request);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException(string.Create(CultureInfo.InvariantCulture,
                $"object store answered {(int)response.StatusCode} for {bucket}/{key}"), null, response.StatusCode);
    }

    /// <summary>
    /// The file's bytes as they stand now. A log still being written grows while it is sent; a snapshot keeps the
    /// body and its declared length one.
    /// </summary>
    private static byte[] ReadAsItStands(string filePath)
    {
        using var file = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    private string Sign(string date, string bucket, string key)
    {
        var canonical = "PUT\n\n" + ContentType + "\n" + date + "\n" + TokenHeader + ":" + securityToken + "\n/" + bucket + "/" + key;
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(accessKeySecret), Encoding.UTF8.GetBytes(canonical));
        return Convert.ToBase64String(mac);
    }

    private static string EscapeKey(string key) => string.Join("/", key.Split('/').Select(Uri.EscapeDataString));

    public void Dispose() => http.Dispose();
}
