global using Ringway.Engine;
