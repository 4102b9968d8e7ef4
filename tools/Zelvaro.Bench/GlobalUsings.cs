global using System.Numerics;
global using Zelvaro.Engine;
global using Object = Zelvaro.Engine.Object;
global using Random = Zelvaro.Engine.Random;
