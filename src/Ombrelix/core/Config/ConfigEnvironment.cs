/*
 * Names the environments; ConfigComponent builds its resource name from Production.
 */
namespace Core.Config;

public enum ConfigEnvironment
{
    Staging = 0,
    Releasecandidate = 1,
    Production = 2,
}
