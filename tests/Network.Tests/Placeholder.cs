namespace Wobblepot.Network.Tests;
