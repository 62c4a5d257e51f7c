// A swallowed error (a hook or task that logs an exception and goes on) fails the test it happens in.
[assembly: Tornvik.TestSupport.FailOnLoggedErrors]
