namespace Wobblepot.Desktop.Tests;
