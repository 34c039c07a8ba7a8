global using Brood;
global using Nest;
global using Nest.UI;
