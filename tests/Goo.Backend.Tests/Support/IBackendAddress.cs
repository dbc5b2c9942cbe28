namespace Goo.Backend.Tests.Support;

// A running backend a client can connect to: the one inside the test process or one of its own.
public interface IBackendAddress
{
    HttpClient NewHttpClient();
}
