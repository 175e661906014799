/*
 * Runs the account client against a test server started for each test: guests, named accounts,
 * linking, resuming and signing out. Calls return a result whose Ok, Failure and Session are
 * checked, so refusals are compared as values and not caught as exceptions. NewAuth gives a fresh
 * client each time, which stands for another device, while a test that needs the signed-in state
 * keeps one AuthClient. The last two tests look at a dead backend and at where the token may
 * appear.
 */
using PinRally.Engine.Core;
using PinRally.Platform.Online;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Platform;

public class BackendAccountTests : IDisposable
{
    private readonly BackendTestServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Each call makes a new backend client too, so a session reaches it only by signing in or by
    /// being passed to Resume.
    /// </summary>
    private AuthClient NewAuth() => new(_server.NewClient());

    [Fact]
    public void A_guest_gets_an_account_and_its_stored_session_resumes()
    {
        var guest = NewAuth().SignInAnonymously();
        Assert.True(guest.Ok);
        Assert.True(guest.Session!.IsGuest);

        var again = NewAuth().Resume(guest.Session);
        Assert.True(again.Ok);
        Assert.Equal(guest.Session.UserId, again.Session!.UserId);
    }

    [Fact]
    public void An_account_signs_in_only_with_its_password_and_its_name_is_taken_once()
    {
        var made = NewAuth().CreateAccount("bowler_one", "strike-123");
        Assert.True(made.Ok);
        Assert.Equal(AuthFailure.NameTaken, NewAuth().CreateAccount("bowler_one", "other-pass").Failure);

        var signed = NewAuth().SignIn("bowler_one", "strike-123");
        Assert.True(signed.Ok);
        Assert.Equal(made.Session!.UserId, signed.Session!.UserId);
        // Signing in again yields the same user but a new token.
        Assert.NotEqual(made.Session.Token, signed.Session.Token);

        Assert.Equal(AuthFailure.Rejected, NewAuth().SignIn("bowler_one", "strike-124").Failure);
        // An unknown name gets the same answer as a wrong password.
        Assert.Equal(AuthFailure.Rejected, NewAuth().SignIn("nobody_here", "strike-123").Failure);
    }

    [Theory]
    [InlineData("ab", "long-enough")]
    [InlineData("has space", "long-enough")]
    [InlineData("o'brien", "long-enough")]
    [InlineData("good_name", "short")]
    public void Bad_names_and_passwords_are_refused(string name, string password) =>
        Assert.Equal(AuthFailure.BadInput, NewAuth().CreateAccount(name, password).Failure);

    [Fact]
    public void Linking_keeps_the_guest_id_and_a_second_link_or_a_taken_name_fails()
    {
        NewAuth().CreateAccount("taken_name", "password-1");
        // Kept in a variable because LinkAccount works on the guest session this client holds.
        var auth = NewAuth();
        var guest = auth.SignInAnonymously().Session!;

        // The refused link must leave the guest as it was, since the next call links the same
        // guest under a free name.
        Assert.Equal(AuthFailure.NameTaken, auth.LinkAccount("taken_name", "password-2").Failure);
        var linked = auth.LinkAccount("linked_name", "password-2");
        Assert.True(linked.Ok);
        Assert.Equal(guest.UserId, linked.Session!.UserId);
        Assert.Equal(AuthFailure.AlreadyLinked, auth.LinkAccount("another_name", "password-3").Failure);

        var elsewhere = NewAuth().SignIn("linked_name", "password-2");
        Assert.Equal(guest.UserId, elsewhere.Session!.UserId);
    }

    [Fact]
    public void A_signed_out_session_is_no_longer_accepted()
    {
        var auth = NewAuth();
        var s = auth.CreateAccount("leaver", "password-9").Session!;
        auth.SignOut();
        Assert.False(auth.Backend.HasSession);
        // A fresh client offers the old session, so the refusal comes from the server and not from
        // the first client having forgotten it.
        Assert.Equal(AuthFailure.Rejected, NewAuth().Resume(s).Failure);
    }

    [Fact]
    public void A_backend_that_does_not_answer_reads_as_unreachable()
    {
        // Nothing is expected to listen on this port, and the two seconds bound the wait if the
        // connection is not refused at once.
        using var dead = new BackendClient(new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2));
        Assert.Equal(AuthFailure.Unreachable, new AuthClient(dead).SignInAnonymously().Failure);
    }

    [Fact]
    public void The_session_file_is_for_the_user_only_and_no_log_line_shows_the_token()
    {
        var lines = new List<string>();
        // Lines may arrive from other threads, so adding and the later check take the same lock.
        void Capture(LogLevel _, string line) { lock (lines) lines.Add(line); }
        // The event is static, so the finally block has to detach the handler or it would keep
        // collecting during later tests.
        Log.LineWritten += Capture;
        try
        {
            var s = NewAuth().CreateAccount("secretive", "password-0").Session!;
            string dir = Path.Combine(_server.Folder, "profile");
            var file = SessionFile.InProfile(dir);
            Assert.True(file.Save(s));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(SessionFile.OwnerOnly, File.GetUnixFileMode(file.FilePath));
            Assert.Equal(s, file.Load());
            // Logs the session object itself, so its text form must leave the token out.
            Log.Info("signed in: " + s);
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains(s.Token, StringComparison.Ordinal) || l.Contains("password-0", StringComparison.Ordinal));
        }
        finally { Log.LineWritten -= Capture; }
    }
}
