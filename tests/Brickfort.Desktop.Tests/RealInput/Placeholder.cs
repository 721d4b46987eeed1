namespace Brickfort.Desktop.Tests.RealInput;
