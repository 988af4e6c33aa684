namespace Wobblepot.Game.Tests;
