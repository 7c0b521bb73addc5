/*
 * Feeds each catalogued operation two kinds of bad input and checks that the server keeps
 * answering and no currency moves. Bodies yields whole request bodies that are damaged or carry
 * the wrong content type, and is skipped for GET operations; WrongValues then supplies values for
 * the named fields of all operations. Both rounds run against one server and one player, so the
 * ledger check at the end covers everything sent before it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Nimbara.APIData;
using Nimbara.Server.Tests.Support;

namespace Nimbara.Server.Tests;

/// <summary>
/// Every operation fed malformed, cut, oversize and wrong-type bodies answers a 4xx with a short reason: never a 500,
/// never a hang, never a stack trace, and no balance moves.
/// </summary>
public sealed class FuzzTests
{
    /// <summary>
    /// The cases come from the catalogue itself, so an operation added there is fuzzed without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Operations() => new(ApiOperations.All.Select(o => o.Path));

    [Theory, MemberData(nameof(Operations))]
    public async Task Bad_bodies_get_a_short_4xx_and_change_no_balance(string path)
    {
        // The limit is 65,536 bytes. The oversize body, with 71,680 bytes of padding, and the
        // 70,000-character wrong value are both chosen to exceed it; raising the limit means
        // raising them too.
        await using var server = await TestServer.StartAsync(Backend.Sqlite, o => o.MaxFormBytes = 64 * 1024);
        var p = await server.RegisterAsync();
        var operation = ApiOperations.ByPath(path)!;
        var url = ApiRoutes.ApiPath.TrimStart('/') + path;

        // GET operations read only their query, fuzzed below with the fields.
        foreach (var (what, content) in operation.Method == ApiMethod.GET ? [] : Bodies(operation, p))
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            // The valid token is added by hand because the request bypasses the PostAsync helper,
            // whose form encoding would repair the damage.
            request.Headers.Add(ApiRoutes.TokenHeader, p.token);
            HttpResponseMessage response;
            try
            {
                // The time limit turns a hang into a TimeoutException, which the catch below does
                // not absorb, so the test fails.
                response = await server.Http.SendAsync(request).WaitAsync(TimeSpan.FromSeconds(30));
            }
            catch (HttpRequestException) when (what == "oversize")
            {
                // The server may answer and close before the rest of a body it will not read has been sent.
                Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(ApiRoutes.HealthPath)).Status);
                // There is no answer to inspect after a broken connection, so the health check
                // stands in for it.
                continue;
            }

            using var _ = response;
            var body = await response.Content.ReadAsStringAsync();
            Assert.True((int)response.StatusCode < 500, $"{path}, {what}: {(int)response.StatusCode} {body}");
            // Lines of a .NET stack trace begin with this text.
            Assert.DoesNotContain("   at ", body);
            Assert.True(body.Length < 2000, $"{path}, {what}: a long answer");
        }

        foreach (var value in WrongValues)
        {
            var fields = operation.Fields.Select(f => (f.Name, f.Name is "p_id" or "pid" or "pID" ? p.id.ToString() : value)).ToList();
            // These names are sent to all operations, whether or not they list them, so optional
            // and numbered fields get the bad values too.
            fields.AddRange([("type2", value), ("amount2", value), ("d_f_0", value), ("d_v_0", value), ("reg", value)]);
            HttpStatusCode status;
            string body;
            try
            {
                (status, body) = operation.Method == ApiMethod.GET
                    ? await server.GetAsync($"{ApiRoutes.ApiPath}{path}?{string.Join('&', fields.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)))}", p.token)
                    : await server.PostAsync(path, p.token, fields.ToArray());
            }
            catch (HttpRequestException) when (value.Length > server.Options.MaxFormBytes)
            {
                // Refused before it was all sent, as an oversize body above.
                Assert.Equal(HttpStatusCode.OK, (await server.GetAsync(ApiRoutes.HealthPath)).Status);
                continue;
            }

            // The value is cut to 20 characters so the 70,000-character one does not flood the
            // failure message.
            Assert.True((int)status < 500, $"{path} with \"{value[..Math.Min(value.Length, 20)]}\": {(int)status} {body}");
        }

        var ledger = await server.Host.Store.GetLedgerAsync(p.id);
        // The sources are compared as well as the sums, since two entries that cancel out would
        // leave the balances unchanged.
        Assert.Equal(["WELCOME"], ledger.Select(l => l.source));
        await LedgerTests.AssertBalancesEqualLedger(server, p.id, 30, 3);
    }

    /// <summary>
    /// These cover wrong types, numbers out of range (1.5e400 is beyond a double), a NUL, a broken
    /// escape, cut JSON and an unpaired surrogate, which has no valid UTF-8 form. The last value is
    /// longer than the form limit and is the one that may reach the catch filter above.
    /// </summary>
    private static readonly string[] WrongValues =
        ["", "x", "-1", "0", "1.5e400", "99999999999999999999999", "NaN", "\0", "%zz", new string('9', 300), "GEMS", "{\"a\":", "\uD800", new string('a', 70_000)];

    private static IEnumerable<(string What, HttpContent Content)> Bodies(ApiOperation operation, AppInit p)
    {
        // A well-formed form with the real player id, reused below so that those cases are wrong
        // only in their content type, size or added escapes.
        var fields = string.Join('&', operation.Fields.Select(f => f.Name + "=" + (f.Name is "p_id" or "pid" ? p.id.ToString() : "1")));
        // The closing --B-- line is left out, so a parser reaches the end of the body while still
        // inside the image part.
        var multipart = Encoding.ASCII.GetBytes(
            $"--B\r\nContent-Disposition: form-data; name=\"{(operation.Fields.Count > 0 ? operation.Fields[0].Name : "p_id")}\"\r\n\r\n{p.id}\r\n" +
            "--B\r\nContent-Disposition: form-data; name=\"oimg\"; filename=\"a.jpg\"\r\nContent-Type: image/jpeg\r\n\r\n\xFF\xD8\xFF\xE0 cut here");
        yield return ("a multipart body cut short", Typed(multipart, "multipart/form-data; boundary=B"));
        // Twenty bytes end at "Content-Disposi", in the middle of the header's name.
        yield return ("a multipart body cut inside its first header", Typed(multipart[..20], "multipart/form-data; boundary=B"));
        yield return ("multipart without a boundary", Typed(multipart, "multipart/form-data"));
        yield return ("multipart with another boundary", Typed(multipart, "multipart/form-data; boundary=Q"));
        yield return ("bytes that are not UTF-8", Typed([0x70, 0x5F, 0x69, 0x64, 0x3D, 0xFF, 0xFE, 0xC3], "application/x-www-form-urlencoded"));
        yield return ("bad escapes", Typed(Encoding.ASCII.GetBytes(fields + "&%zz=%G1&=&&=="), "application/x-www-form-urlencoded"));
        yield return ("JSON", Typed(Encoding.UTF8.GetBytes("{\"p_id\":" + p.id + "}"), "application/json"));
        yield return ("text", Typed(Encoding.UTF8.GetBytes(fields), "text/plain"));
        yield return ("oversize", Typed(Encoding.ASCII.GetBytes(fields + "&pad=" + new string('a', 70 * 1024)), "application/x-www-form-urlencoded"));
        yield return ("a thousand fields", Typed(Encoding.ASCII.GetBytes(string.Join('&', Enumerable.Range(0, 1000).Select(i => $"f{i}=1"))), "application/x-www-form-urlencoded"));
    }

    private static ByteArrayContent Typed(byte[] bytes, string type)
    {
        var content = new ByteArrayContent(bytes);
        // ByteArrayContent sets no content type of its own, so each case states one, including
        // types that do not match the bytes.
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        return content;
    }
}
