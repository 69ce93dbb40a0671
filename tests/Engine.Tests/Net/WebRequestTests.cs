/*
 * Sends real requests to loopback servers and checks what each request publishes: error, status,
 * body and progress. xUnit builds a new instance for each test, so each has its own server and
 * headless host. A request sent with Send is normally published during a stepped frame, so the
 * tests send first, call StepUntilDone and only then assert. Tests of the existence check start a
 * KeptAliveHttpServer of their own, whose log tells which connection carried each request.
 */
using System.Collections;
using System.Text;
using Engine.Core;
using Engine.Headless;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackHttpServer server = new();
    private readonly HeadlessHost host = HeadlessHost.Start();

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    [Fact]
    public void GetCompletesOnTheMainThreadDuringAFrame()
    {
        var request = WebRequest.Get(server.BaseUrl + "hello");
        // Both flags start false, so the test also fails if Completed is never raised.
        var seenOnMainThread = false;
        var seenInFrame = false;
        request.Completed += r =>
        {
            seenOnMainThread = MainThread.IsMainThread;
            seenInFrame = EngineRuntime.InFrame;
        };
        request.Send();

        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("hello", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.True(seenOnMainThread);
        Assert.True(seenInFrame);
    }

    [Fact]
    public void PostSendsBodyAndHeaders()
    {
        // The check mark takes three bytes in UTF-8, so this body is 6 characters but 8 bytes. A
        // length counted in characters would make the server echo a cut text.
        var request = WebRequest.Post(server.BaseUrl + "echo", "ping ✓");
        request.SetRequestHeader("X-Test", "abc");
        request.Send();

        StepUntilDone(request);

        Assert.Null(request.Error);
        Assert.Equal("ping ✓", request.Text);
        // The server sends the name as "X-Echo"; asking in lower case checks that the lookup
        // ignores case.
        Assert.Equal("abc", request.GetResponseHeader("x-echo"));
        Assert.Equal(1f, request.UploadProgress);
    }

    [Fact]
    public void NotFoundGivesErrorTextStatusAndBody()
    {
        var request = WebRequest.Get(server.BaseUrl + "missing").Send();

        StepUntilDone(request);

        Assert.Equal("404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such page", request.Text);
    }

    [Fact]
    public void SilentServerRunsIntoTheTimeout()
    {
        var request = WebRequest.Get(server.BaseUrl + "slow");
        // Well below the ten seconds or more that StepUntilDone waits, so the request's own
        // timeout ends the wait.
        request.TimeoutSeconds = 0.2f;
        request.Send();

        StepUntilDone(request);

        Assert.Equal(WebRequest.TimeoutError, request.Error);
        // No status line ever arrived, so there is no status to report.
        Assert.Equal(0, request.StatusCode);
    }

    [Fact]
    public void CancelEndsAtOnceAndALateAnswerIsDropped()
    {
        var request = WebRequest.Get(server.BaseUrl + "slow").Send();

        // The server holds this connection without answering, so it is the cancel that ends the
        // request. The frames stepped afterwards must not change the result.
        request.Cancel();
        host.StepFrames(3);

        Assert.True(request.IsDone);
        Assert.Equal(WebRequest.AbortedError, request.Error);
    }

    /// <summary>Sent now, a file read is done when the call returns, with no frame in between.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FileUrlsReadLocalFiles(bool now)
    {
        var folder = Directory.CreateTempSubdirectory("webreq");
        try
        {
            // The space becomes %20 in the file URL, so the request has to unescape the path to
            // find the file.
            var path = Path.Combine(folder.FullName, "a file.txt");
            File.WriteAllText(path, "local bytes");
            var found = WebRequest.Get(new Uri(path).AbsoluteUri);
            var missing = WebRequest.Get(new Uri(Path.Combine(folder.FullName, "none.txt")).AbsoluteUri);
            if (now)
            {
                found.SendNow();
                missing.SendNow();
                // Checked before any frame is stepped; the StepUntilDone calls below then find
                // both requests done and step nothing.
                Assert.True(found.IsDone && missing.IsDone);
            }
            else
            {
                found.Send();
                missing.Send();
            }

            StepUntilDone(found);
            StepUntilDone(missing);

            Assert.Null(found.Error);
            Assert.Equal("local bytes", Encoding.UTF8.GetString(found.Bytes));
            // A missing local file is reported with the status of a missing page, and the error
            // names the file.
            Assert.Equal(404, missing.StatusCode);
            Assert.Contains("none.txt", missing.Error, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(true);
        }
    }

    /// <summary>The arrival hook gets each successful body off the main thread before the result is published; a kept body is not published.</summary>
    [Theory]
    [InlineData("hello", "hello", true)]
    [InlineData("hello", "hello", false)]
    [InlineData("empty", "", true)]
    [InlineData("nolength", "until the end", true)]
    [InlineData("nolength", "until the end", false)]
    public void ArrivalHookSeesTheBodyFirstAndMayKeepIt(string path, string body, bool keep)
    {
        var request = WebRequest.Get(server.BaseUrl + path);
        string? arrived = null;
        // Starts true, and the flag below false, so a hook that never runs fails the assertions.
        var arrivedOnMainThread = true;
        var arrivedBeforeDone = false;
        // The return value decides who owns the buffer. With true the hook has taken it and must
        // hand it back to the pool itself; with false the request keeps it and publishes it as its
        // body. Only the first count bytes belong to the body, so the text is decoded with that
        // limit.
        request.Arrived = (bytes, count) =>
        {
            arrived = Encoding.UTF8.GetString(bytes, 0, count);
            arrivedOnMainThread = MainThread.IsMainThread;
            arrivedBeforeDone = !request.IsDone;
            if (keep)
            {
                BodyPool.Return(bytes);
            }

            return keep;
        };
        request.Send();

        StepUntilDone(request);

        Assert.Null(request.Error);
        // For "empty" this expects "" and not null: the hook is called for a successful answer
        // without a body too.
        Assert.Equal(body, arrived);
        Assert.False(arrivedOnMainThread);
        Assert.True(arrivedBeforeDone);
        // A kept body leaves Text empty, while one that was only looked at is published unchanged.
        Assert.Equal(keep ? "" : body, request.Text);
    }

    [Fact]
    public void ArrivalHookIsNotCalledForAnErrorAnswer()
    {
        var request = WebRequest.Get(server.BaseUrl + "missing");
        var called = false;
        // The assignment also returns true, meaning "keep", so a wrong call would leave Text empty
        // as well as set the flag.
        request.Arrived = (_, _) => called = true;
        request.Send();

        StepUntilDone(request);

        Assert.Equal(404, request.StatusCode);
        Assert.Equal("no such page", request.Text);
        Assert.False(called);
    }

    /// <summary>
    /// With the check first, the HEAD and the GET go out together on one connection: the HEAD decides whether the
    /// file is missing (only a 404 does), the GET's answer is the result otherwise, whatever its framing.
    /// </summary>
    [Theory]
    [InlineData(200, KeptAliveHttpServer.Framing.Length, false, null, "file body")]
    [InlineData(200, KeptAliveHttpServer.Framing.Chunked, false, null, "file body")]
    [InlineData(200, KeptAliveHttpServer.Framing.UntilClose, false, null, "file body")]
    [InlineData(404, KeptAliveHttpServer.Framing.Length, true, "404 Not Found", "")]
    [InlineData(500, KeptAliveHttpServer.Framing.Length, false, "500 Other", "file body")]
    public void CheckFirstSendsHeadThenGetOnOneConnection(int status, KeptAliveHttpServer.Framing framing, bool missing, string? error, string text)
    {
        using var kept = new KeptAliveHttpServer();
        // Sets the status, body and framing that the server gives for this path. With 500 the
        // check doesn't count the file as missing, so the error and the body both come from the
        // GET.
        kept.Page("f.bin", status, "file body", framing);
        var request = WebRequest.Get(kept.BaseUrl + "f.bin");
        request.CheckExistsFirst = true;
        request.Send();

        StepUntilDone(request);

        Assert.Equal(missing, request.Missing);
        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.StatusCode);
        // For a 404 the text is empty although the page has a body, because the HEAD alone ends
        // the request.
        Assert.Equal(text, request.Text);

        // A 404 HEAD ends the request before the server has read the GET that went out with it.
        SpinWait.SpinUntil(() => kept.Log.Count >= 2, TimeSpan.FromSeconds(10));
        // The leading number is the connection: both requests must have used the first one, HEAD
        // before GET.
        Assert.Equal(["1 HEAD f.bin", "1 GET f.bin"], kept.Log);
    }

    /// <summary>Pairs in turn share one kept connection; one the server closed meanwhile is replaced without an error.</summary>
    [Theory]
    [InlineData(false, "1 1 1 1 1 1")]
    [InlineData(true, "1 1 2 2 3 3")]
    public void CheckedFetchesKeepTheirConnection(bool serverCloses, string connections)
    {
        using var kept = new KeptAliveHttpServer { CloseAfterGet = serverCloses };
        for (var i = 0; i < 3; i++)
        {
            kept.Page("f" + i, 200, "body " + i);
            var request = WebRequest.Get(kept.BaseUrl + "f" + i);
            request.CheckExistsFirst = true;
            request.Send();

            // Each fetch finishes before the next is sent, so the next one can take over the
            // connection just used.
            StepUntilDone(request);

            Assert.Null(request.Error);
            Assert.Equal("body " + i, request.Text);
        }

        // Keeps only the connection number of each log entry. Three fetches of a HEAD and a GET
        // give six: "1 1 1 1 1 1" when the connection is kept, and a new number for each pair when
        // the server closes it after the GET.
        Assert.Equal(connections, string.Join(' ', kept.Log.Select(l => l.Split(' ')[0])));
    }

    [Theory]
    [InlineData(KeptAliveHttpServer.Framing.Length)]
    [InlineData(KeptAliveHttpServer.Framing.Chunked)]
    [InlineData(KeptAliveHttpServer.Framing.UntilClose)]
    public void CheckedFetchRefusesABodyLongerThanAllowed(KeptAliveHttpServer.Framing framing)
    {
        using var kept = new KeptAliveHttpServer();
        kept.Page("big", 200, new string('x', 300), framing);
        var request = WebRequest.Get(kept.BaseUrl + "big");
        request.CheckExistsFirst = true;
        // The body is 300 bytes, three times the limit. Only the Length framing announces that
        // size ahead; with the other two the excess shows only while the body is being read.
        request.MaxBodyBytes = 100;
        request.Send();

        StepUntilDone(request);

        Assert.Equal(WebRequest.BodyTooLongError, request.Error);
        // The part that was read before the limit was hit must not be published.
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public void RoutineWaitsForTheRequest()
    {
        var waiter = new SceneObject("waiter").AddComponent<Waiter>();
        waiter.Url = server.BaseUrl + "hello";
        waiter.StartRoutine(waiter.Fetch());

        // Polls the routine's own result rather than the request, since the text is stored only
        // when the routine resumes. The bound keeps a routine that never resumes from hanging the
        // test.
        for (var i = 0; i < 1000 && waiter.Result == null; i++)
        {
            host.StepFrames(1);
            Thread.Sleep(5);
        }

        Assert.Equal("hello", waiter.Result);
    }

    // Steps frames until the request is published; the bound only stops a broken run.
    private void StepUntilDone(WebRequest request)
    {
        for (var i = 0; i < 2000 && !request.IsDone; i++)
        {
            host.StepFrames(1);
            if (!request.IsDone)
            {
                // Frames alone pass faster than the network answers, so each round gives the pool
                // threads real time. 2000 rounds of 5 ms wait at least 10 seconds before the
                // assertion below fails.
                Thread.Sleep(5);
            }
        }

        Assert.True(request.IsDone, "the request did not finish");
    }

    private sealed class Waiter : Component
    {
        public string Url { get; set; } = "";

        public string? Result { get; private set; }

        public IEnumerator Fetch()
        {
            var request = WebRequest.Get(Url).Send();
            // Yielding the request suspends the routine until it is done, so Text is complete when
            // the next line reads it.
            yield return request;
            Result = request.Text;
        }
    }
}
