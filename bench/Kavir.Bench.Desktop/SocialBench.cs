/*
 * Measures what the message board and the leaderboard cost per frame while they scroll, with
 * culling of rows outside the view on and then off. Run starts a loopback HTTP server, points the
 * two panels at it, and opens each panel by clicking its button. WaitFor then pumps frames until
 * the rows exist, and only after that does the measuring start. ScrollView.CullRows is static
 * state shared by all the views, so it is set before each measurement and put back to true after
 * each pair.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Kavir.Engine;
using Kavir.Engine.Rendering;
using Kavir.Engine.UI;
using Kavir.Game.Scenes;
using Kavir.Game.Social;

/// <summary>
/// The garage with the message board open on 500 messages and the leaderboard open on 1,000 players, scrolled a
/// little every frame, with the rows outside the lists' windows left out (the game) and drawn too (for comparison).
/// The two lists come from a small loopback server of their own, as long as the game's server would not keep them.
/// </summary>
static class SocialBench
{
    public static void Run(GameRuntime runtime, Action frame, Action<string, string, double, Action?> measure,
        Action<RenderSettings> defaults, double seconds)
    {
        // The listener must be running before a panel opens, because the panels fetch their lists
        // from it. Leaving the method by an exception disposes it, which also ends the serving
        // loop.
        using var lists = new HttpListener();
        var port = FreePort();
        var prefix = $"http://127.0.0.1:{port}/";
        lists.Prefixes.Add(prefix);
        lists.Start();
        var messages = Messages(500);
        var ranking = Ranking(1000);
        var serving = Task.Run(() =>
        {
            // Requests are answered one at a time. GetContext blocks until a request comes, and
            // stopping or disposing the listener makes it throw, which is how the loop normally
            // ends.
            while (lists.IsListening)
            {
                HttpListenerContext c;
                try { c = lists.GetContext(); } catch (HttpListenerException) { return; } catch (ObjectDisposedException) { return; }
                // Only the exact path /messages gets the messages; any other path gets the
                // ranking.
                var body = Encoding.UTF8.GetBytes(c.Request.Url!.AbsolutePath == "/messages" ? messages : ranking);
                c.Response.ContentType = "text/plain; charset=utf-8";
                c.Response.OutputStream.Write(body);
                c.Response.Close();
            }
        });

        runtime.LoadScene(SceneNames.Garage);
        defaults(runtime.Render);
        var board = runtime.FindObjectOfType<GPMAR>(includeInactive: true)!;
        var top = runtime.FindObjectOfType<TPPMAR>(includeInactive: true)!;
        // Both addresses are set before the buttons are clicked, so the lists come from this
        // server.
        board.SRR = prefix + "messages";
        top.LURL = prefix + "leaderboard";
        for (var i = 0; i < 30; i++) frame();
        measure("social", "garage, no panel open", seconds, null);

        Click(runtime, "OpenBoard");
        // The list arrives while frames run, so measuring waits for all 500 rows; otherwise part
        // of the loading would be timed as scrolling.
        WaitFor(frame, () => board.UsersMessages!.Transform.ChildCount >= 500, "the 500 messages");
        var messagesView = board.UsersMessages!.Transform.Parent!.GameObject.GetComponent<ScrollView>()!;
        foreach (var cull in new[] { true, false })
        {
            ScrollView.CullRows = cull;
            measure("social", $"board, 500 messages, scrolling ({(cull ? "rows in view only" : "every row drawn")})", seconds,
                Scroller(messagesView));
        }
        ScrollView.CullRows = true;
        // The board is closed before the leaderboard opens, so its rows do not count in the
        // leaderboard's figures.
        board.Close();

        Click(runtime, "OpenLeaderboard");
        // The wait ends at 997 child rows, three fewer than the 1,000 players served.
        WaitFor(frame, () => top.TopUserList!.Transform.ChildCount >= 997, "the 1000 players");
        var rankingView = top.TopUserList!.Transform.Parent!.GameObject.GetComponent<ScrollView>()!;
        foreach (var cull in new[] { true, false })
        {
            ScrollView.CullRows = cull;
            measure("social", $"leaderboard, 1000 players, scrolling ({(cull ? "rows in view only" : "every row drawn")})", seconds,
                Scroller(rankingView));
        }
        ScrollView.CullRows = true;
        // Stop releases the blocked GetContext; the wait for the serving task is limited to two
        // seconds.
        lists.Stop();
        serving.Wait(TimeSpan.FromSeconds(2));
    }

    /// <summary>Scrolls down and up again across the whole list, 40 units a frame.</summary>
    static Action Scroller(ScrollView view)
    {
        // Each returned action keeps its own direction, while the offset lives in the view and
        // carries over between measurements. With MaxOffset 1000, reaching 1000 passes the 999
        // limit, so the next step goes back to 960.
        var direction = 1f;
        return () =>
        {
            if (view.ScrollOffset >= view.MaxOffset - 1) direction = -1;
            else if (view.ScrollOffset <= 1) direction = 1;
            view.ScrollOffset += 40 * direction;
        };
    }

    static void Click(GameRuntime runtime, string name)
    {
        // A missing object, a missing Button and a click that reports false all stop the bench, so
        // a closed panel is never measured.
        if (runtime.Find(name)?.GetComponent<Button>() is not { } b || !b.Click()) throw new InvalidOperationException(name + " did not open");
    }

    static void WaitFor(Action frame, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is 60 seconds of real time, checked between frames; a single frame that
            // hangs is not interrupted.
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("no " + what);
            frame();
        }
    }

    /// <summary>
    /// Joins fields with * and ends each record with &lt;br&gt;, so the texts must contain neither.
    /// Times start at 8:0:0 and step by 7 seconds without zero padding: message 499 is at 28800 +
    /// 3493 seconds, 8:58:13.
    /// </summary>
    static string Messages(int n)
    {
        string[] texts = ["سلام به همه! کسی مسابقه می‌ده؟", "Race 1000 متر، بیاید", "ماشین جدیدم ۱۲۰۰ اسب بخاره 🔥",
            "کد هدیه امروز کار نمی‌کنه؟", "GG well played", "نیترو رو کی بزنم که زودتر برسم؟ " + new string('!', 60)];
        var b = new StringBuilder();
        for (var i = 0; i < n; i++)
        {
            var t = TimeSpan.FromSeconds(8 * 3600 + i * 7);
            b.Append(CultureInfo.InvariantCulture, $"راننده{i}*{texts[i % texts.Length]}*{t.Hours}:{t.Minutes}:{t.Seconds}*بازیکن*{i % 12}<br>");
        }
        return b.ToString();
    }

    /// <summary>
    /// Ranks start at 1 and scores fall by 1357 a rank: of 1,000 players the first has 1,357,000
    /// and the last 1,357.
    /// </summary>
    static string Ranking(int n)
    {
        var b = new StringBuilder();
        for (var i = 1; i <= n; i++) b.Append(CultureInfo.InvariantCulture, $"{i}*Driver {i}*{(n - i + 1) * 1357}*{i % 12}<br>");
        return b.ToString();
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port; the probe is stopped so that the HTTP
        // listener can bind the same number.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
