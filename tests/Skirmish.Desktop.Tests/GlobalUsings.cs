global using System.Numerics;
global using Skirmish.Engine;
global using Random = Skirmish.Engine.Random;
global using Object = Skirmish.Engine.Object;
